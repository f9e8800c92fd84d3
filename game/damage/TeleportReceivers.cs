using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A target of an escort mission: only particles of enemy ("ai") systems hurt it (−5 each).
/// When it detonates (every time it falls below 0 while it exists) it explodes (queue pool),
/// smokes, moves the spawn markers and the player and jeep to their next spots, leaves a
/// child standing and is destroyed.
/// </summary>
public class DamageEnableTeleport : TeleportReceiver
{
    public SceneObject? playerObj;
    public SceneObject? jeepObj;
    public SceneObject? telePTo;
    public SceneObject? teleJeepSpot;
    public SceneObject? SpObj;
    public SceneObject? SpObj2;
    public SceneObject? Sp;
    public SceneObject? Sp2;
    public Collider? colliderr;

    public override void Detonate()
    {
        Detonation.QueueReuse(explosion, Transform);
        DoSmoke();
        telepSp();
        telep();
        Detonation.Detach(detachChildObj);
        SceneObject.Destroy();
    }

    public void telepSp()
    {
        Detonation.MoveTo(SpObj, Sp);
        Detonation.MoveTo(SpObj2, Sp2);
        if (colliderr.Alive()) colliderr.Enabled = true;
    }

    public void telep()
    {
        Detonation.MoveTo(playerObj, telePTo);
        Detonation.MoveTo(jeepObj, teleJeepSpot);
    }
}

/// <summary>
/// The one-object variant: only "ai" particles hurt it (−5 each); on detonation it leaves a
/// child standing, explodes (queue pool), smokes, moves one object to its spot and is destroyed.
/// </summary>
public class DamageEnableTeleport2 : TeleportReceiver
{
    public SceneObject? Obj1;
    public SceneObject? Obj1To;

    public override void Detonate()
    {
        Detonation.Detach(detachChildObj);
        Detonation.QueueReuse(explosion, Transform);
        DoSmoke();
        telep();
        SceneObject.Destroy();
    }

    public void telep() => Detonation.MoveTo(Obj1, Obj1To);
}
