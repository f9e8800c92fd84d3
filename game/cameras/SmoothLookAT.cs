using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Turns smoothly towards an object every physics step. With <see cref="EagleBot"/> the aim
/// wanders: a random offset of a few degrees, drawn anew every second, is applied in the
/// aim's own frame.
/// </summary>
public class SmoothLookAT : Behaviour
{
    public SceneObject? targetObj;
    public int speed = 5;
    public bool EagleBot;
    public float RandomDirectionX;
    public float RandomDirectionY;
    public float TimeDirection;

    public override void FirstFrame()
    {
        if (!EagleBot) return;
        RandomDirectionX = Rand.Range(-20, 4);
        RandomDirectionY = Rand.Range(-20, 9);
    }

    public override void PhysicsStep()
    {
        if (!targetObj.Alive()) return;
        var dir = targetObj.Transform.Position - Transform.Position;
        var aim = dir.LengthSquared() > 1e-12f ? GameMath.LookRotation(dir) : Transform.Rotation;
        if (EagleBot)
        {
            TimeDirection += Time.Delta;
            if (TimeDirection >= 1f)
            {
                RandomDirectionX = Rand.Range(-20, 14);
                RandomDirectionY = Rand.Range(-20, 9);
                TimeDirection = 0f;
            }
            aim *= GameMath.FromEuler(RandomDirectionX, RandomDirectionY, 0f);
        }
        Transform.Rotation = GameMath.Slerp(Transform.Rotation, aim, Time.Delta * speed);
    }
}
