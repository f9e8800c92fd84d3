/*
 * Builds the pieces of the arcade stage in code, in a play field that lies flat in x and z with +z
 * up the screen. Ship, Area and Background make live objects, while the bolts, asteroids, enemy
 * ships and explosions are made as templates. A piece that refers to another takes it as an
 * argument, so the explosions come first, then the enemy bolt, then the enemy ship that fires it.
 * The moving pieces share FreeBody for their physics, and Glowing and Halo give the bright parts
 * their look. The two laser clips are computed by Zap.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The arcade shooter's pieces: the player's ship, its bolts, the asteroids, the enemy ships
/// and their bolts, the explosions, the play-area volume and the scrolling star field. Every
/// moving piece is a template for the stage's pools; its name is its pool's name.
/// </summary>
public static class ArcadeKit
{
    /// <summary>
    /// These names go to the objects built below. The asteroids have no constant here, since
    /// Asteroid makes their names from the kind number.
    /// </summary>
    public const string BoltName = "Bolt";
    public const string EnemyBoltName = "EnemyBolt";
    public const string EnemyShipName = "EnemyShip";
    public const string AsteroidExplosionName = "AsteroidExplosion";
    public const string EnemyExplosionName = "EnemyExplosion";
    public const string PlayerExplosionName = "PlayerExplosion";
    public const string PlayerName = "Player Ship";
    public const string BoundaryName = "Boundary";
    /// <summary>
    /// Points handed to the hazard's DestroyByContact. An enemy ship counts as much as two
    /// asteroids, and an enemy bolt is given 0.
    /// </summary>
    public const int AsteroidScore = 10;
    public const int EnemyShipScore = 20;

    /// <summary>Where the player's ship may fly.</summary>
    public static Boundary ShipArea => new(-8.5f, 8.5f, -4.5f, 7.5f);
    /// <summary>Where the enemy ships may swerve (they fly on down past the player).</summary>
    public static Boundary EnemyArea => new(-8.5f, 8.5f, -30f, 30f);
    /// <summary>Half width, height and depth of the line the hazards come from.</summary>
    public static readonly Vector3 SpawnLine = new(8.5f, 0, 17f);
    /// <summary>The play-area volume: whatever leaves it goes back to the pools.</summary>
    public static readonly Vector3 AreaCentre = new(0, 0, 5.5f), AreaSize = new(24, 8, 28);

    /// <summary>
    /// The samples are computed at the first read of Laser and the same clip is returned from then
    /// on, so building another ship costs no new synthesis.
    /// </summary>
    static readonly Lazy<AudioClip> laser = new(() => Zap("ArcadeLaser", 1400, 380, 0.16f, 0.5f));
    static readonly Lazy<AudioClip> enemyLaser = new(() => Zap("ArcadeEnemyLaser", 700, 220, 0.2f, 0.4f));
    public static AudioClip Laser => laser.Value;
    public static AudioClip EnemyLaser => enemyLaser.Value;

    /// <summary>
    /// With gravity off and both drags at 0, a speed or spin given once is kept until a script or a
    /// contact changes it.
    /// </summary>
    static RigidBody FreeBody(SceneObject o)
    {
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Drag = 0;
        body.AngularDrag = 0;
        return body;
    }

    /// <summary>
    /// Unlit keeps the scene's lights from shading the part, and the emission repeats its colour. A
    /// caller that wants a weaker glow has to set the emission again afterwards, as Background
    /// does.
    /// </summary>
    static SceneObject Glowing(SceneObject parent, string name, PrimitiveKind kind, Vector3 at, Vector3 scale, Color color, Vector3 euler = default)
    {
        var o = SceneKit.Part(parent, name, kind, at, scale, color, euler);
        var r = o.Built<MeshRenderer>();
        r.Unlit = true;
        r.Emission = color;
        return o;
    }

    /// <summary>
    /// A circle that turns to the camera and adds its colour to what is behind it, so the alpha
    /// sets how strong the glow is. It has no collider and leaves the hit shape as it was.
    /// </summary>
    static void Halo(SceneObject parent, Vector3 at, float size, Color color)
    {
        var h = parent.AddChild("Glow", at);
        var sr = h.AddComponent<SpriteRenderer>();
        sr.Shape = SpriteShape.Circle;
        sr.Size = new Vector2(size, size);
        sr.Color = color;
        sr.Blend = BlendKind.Additive;
        sr.FaceCamera = true;
    }

    // ---- the player ----

    /// <summary>The player's ship at the bottom of the play area, nose up the screen (+z).</summary>
    public static PlayerController Ship(Vector3 at, float speed, float fireRate, SceneObject? bolt)
    {
        var ship = new SceneObject(PlayerName) { Tag = "Player", Layer = Layers.Player };
        ship.Transform.Position = at;
        FreeBody(ship);
        var col = ship.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        // A little smaller than the ship looks: a graze of a wing tip is forgiven.
        col.Size = new Vector3(1.3f, 0.6f, 1.5f);

        var hull = Color.FromHex("C9D3DE");
        var trim = Color.FromHex("2F6FD0");
        SceneKit.Part(ship, "Hull", PrimitiveKind.Box, new Vector3(0, 0, -0.1f), new Vector3(0.55f, 0.32f, 1.5f), hull);
        SceneKit.Part(ship, "Nose", PrimitiveKind.Cone, new Vector3(0, 0, 0.85f), new Vector3(0.5f, 0.45f, 0.3f), hull, euler: new Vector3(90, 0, 0));
        SceneKit.Part(ship, "Wings", PrimitiveKind.Box, new Vector3(0, -0.04f, -0.35f), new Vector3(2.1f, 0.07f, 0.65f), trim);
        SceneKit.Part(ship, "Wing tip L", PrimitiveKind.Box, new Vector3(-1.02f, 0.05f, -0.3f), new Vector3(0.1f, 0.22f, 0.75f), hull);
        SceneKit.Part(ship, "Wing tip R", PrimitiveKind.Box, new Vector3(1.02f, 0.05f, -0.3f), new Vector3(0.1f, 0.22f, 0.75f), hull);
        Glowing(ship, "Cockpit", PrimitiveKind.Sphere, new Vector3(0, 0.18f, 0.2f), new Vector3(0.3f, 0.22f, 0.55f), Color.FromHex("6FE3FF"));
        Glowing(ship, "Engine", PrimitiveKind.Box, new Vector3(0, 0, -0.88f), new Vector3(0.36f, 0.2f, 0.08f), Color.FromHex("FF9A3C"));
        Halo(ship, new Vector3(0, 0, -1.0f), 0.5f, new Color(1f, 0.55f, 0.2f, 0.55f));

        // Shots start ahead of the nose on the ship's centre line. As a child, this point follows
        // the ship's movement and tilt.
        var spawn = ship.AddChild("Shot Spawn", new Vector3(0, 0, 1.15f));
        var gun = ship.AddComponent<AudioSource>();
        gun.Clip = Laser;
        gun.Volume = 0.45f;

        var pc = ship.AddComponent<PlayerController>();
        pc.speed = speed;
        pc.tilt = 4;
        pc.boundary = ShipArea;
        // The bolt may be null and is passed on as it is.
        pc.shot = bolt;
        pc.shotSpawn = spawn.Transform;
        pc.fireRate = fireRate;
        pc.altFireKey = KeyCode.Space;
        return pc;
    }

    /// <summary>The player's bolt: a short cyan beam flying up the screen.</summary>
    public static SceneObject Bolt(float speed)
    {
        // The bolt carries no DestroyByContact. The asteroids and enemy ships have that script, so
        // what a hit does is set up on their side.
        var t = SceneObject.CreateTemplate(BoltName);
        t.Layer = Layers.Bullet;
        FreeBody(t);
        var col = t.AddComponent<CapsuleCollider>();
        col.IsTrigger = true;
        col.Direction = CapsuleDirection.Z;
        // The capsule is 0.3 across while the beam is 0.14 wide, so a near miss by eye still
        // counts as a hit.
        col.Radius = 0.15f;
        col.Height = 0.9f;
        Glowing(t, "Beam", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.14f, 0.08f, 1.0f), Color.FromHex("B8FAFF"));
        Halo(t, new Vector3(0, 0, 0.3f), 0.32f, new Color(0.3f, 0.9f, 1f, 0.45f));
        t.AddComponent<Mover>().speed = speed;
        return t;
    }

    // ---- hazards ----

    /// <summary>An asteroid of one of three shapes, tumbling down the screen at <paramref name="speed"/>.</summary>
    public static SceneObject Asteroid(int kind, float speed, SceneObject explosion, SceneObject playerExplosion)
    {
        // The kind counts from 0 and the name from 1: kind 0 is "Asteroid 1". A kind other than 0
        // or 1 takes the third size and colour, but its name still follows its own number.
        var t = SceneObject.CreateTemplate("Asteroid " + (kind + 1));
        t.Tag = "Enemy";
        t.Layer = Layers.Enemy;
        FreeBody(t);
        // The collider, the rock and both lumps are scaled from this radius, so changing it keeps
        // them in proportion. Kind 0 gives a rock of 1.575 x 1.275 x 1.425 round a collider 1.5
        // across.
        float r = kind switch { 0 => 0.75f, 1 => 0.6f, _ => 0.9f };
        var col = t.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        col.Radius = r;
        var rock = kind switch { 0 => Color.FromHex("7B6F63"), 1 => Color.FromHex("8E8273"), _ => Color.FromHex("665C55") };
        var body = SceneKit.Part(t, "Rock", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(r * 2.1f, r * 1.7f, r * 1.9f), rock);
        body.Built<MeshRenderer>().Texture = TextureKind.Noise;
        // The lumps sit off centre to break up the round outline and make the tumbling visible.
        // Hits go by the one sphere collider, not by them.
        SceneKit.Part(t, "Lump", PrimitiveKind.Sphere, new Vector3(r * 0.55f, r * 0.2f, r * 0.3f), new Vector3(r * 1.1f), rock * 0.85f);
        SceneKit.Part(t, "Lump", PrimitiveKind.Sphere, new Vector3(-r * 0.4f, -r * 0.1f, -r * 0.5f), new Vector3(r * 0.9f), rock * 1.1f);
        // The caller gives a positive speed; the minus sign sends the asteroid down the screen,
        // towards -z.
        t.AddComponent<Mover>().speed = -speed;
        t.AddComponent<RandomRotator>().tumble = 3.5f;
        var hit = t.AddComponent<DestroyByContact>();
        hit.explosion = explosion;
        hit.playerExplosion = playerExplosion;
        hit.scoreValue = AsteroidScore;
        return t;
    }

    /// <summary>How an enemy ship flies and fires.</summary>
    public sealed record EnemyShipStyle(float Speed, float FireRate, float Dodge, float Smoothing, Vector2 StartWait, Vector2 ManeuverTime, Vector2 ManeuverWait);

    /// <summary>An enemy ship coming down the screen, swerving towards the middle and firing red bolts.</summary>
    public static SceneObject EnemyShip(EnemyShipStyle style, SceneObject enemyBolt, SceneObject explosion, SceneObject playerExplosion)
    {
        var t = SceneObject.CreateTemplate(EnemyShipName);
        t.Tag = "Enemy";
        t.Layer = Layers.Enemy;
        FreeBody(t);
        var col = t.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        col.Size = new Vector3(1.8f, 0.6f, 1.5f);
        var hull = Color.FromHex("4A4F5A");
        var paint = Color.FromHex("C0392B");
        // The model is built nose to +z like the player's ship and then turned round as a whole.
        // The root stays unturned, so its Mover, halo and shot spawn are placed in the stage's own
        // directions.
        var model = t.AddChild("Model");
        model.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        SceneKit.Part(model, "Hull", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.6f, 0.34f, 1.3f), hull);
        SceneKit.Part(model, "Nose", PrimitiveKind.Cone, new Vector3(0, 0, 0.75f), new Vector3(0.5f, 0.4f, 0.3f), paint, euler: new Vector3(90, 0, 0));
        SceneKit.Part(model, "Wings", PrimitiveKind.Box, new Vector3(0, 0, -0.15f), new Vector3(1.9f, 0.07f, 0.9f), paint);
        SceneKit.Part(model, "Fin L", PrimitiveKind.Box, new Vector3(-0.9f, 0.1f, -0.4f), new Vector3(0.08f, 0.3f, 0.6f), hull);
        SceneKit.Part(model, "Fin R", PrimitiveKind.Box, new Vector3(0.9f, 0.1f, -0.4f), new Vector3(0.08f, 0.3f, 0.6f), hull);
        Glowing(model, "Eye", PrimitiveKind.Sphere, new Vector3(0, 0.18f, 0.25f), new Vector3(0.26f, 0.18f, 0.4f), Color.FromHex("FF5A4A"));
        // This hangs on the root, not on the turned model, so z = 0.85 lies behind the ship, at
        // its tail.
        Halo(t, new Vector3(0, 0, 0.85f), 0.8f, new Color(1f, 0.3f, 0.2f, 0.7f));

        var spawn = t.AddChild("Shot Spawn", new Vector3(0, 0, -1.0f));
        // Turned so that the spawn's own +z points down the screen. This goes with EnemyBolt's
        // positive speed: change one and the other has to follow.
        spawn.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var gun = t.AddComponent<AudioSource>();
        gun.Clip = EnemyLaser;
        gun.Volume = 0.3f;

        t.AddComponent<Mover>().speed = -style.Speed;
        var evade = t.AddComponent<EvasiveManeuver>();
        // The play-area volume ends at z = -8.5 and 19.5, well within this boundary's 30 either
        // way, so in play it is the 8.5 in x that limits the ship.
        evade.boundary = EnemyArea;
        evade.tilt = 6;
        evade.dodge = style.Dodge;
        evade.smoothing = style.Smoothing;
        evade.startWait = style.StartWait;
        evade.maneuverTime = style.ManeuverTime;
        evade.maneuverWait = style.ManeuverWait;
        var weapon = t.AddComponent<WeaponController>();
        weapon.shot = enemyBolt;
        weapon.shotSpawn = spawn.Transform;
        weapon.fireRate = style.FireRate;
        var hit = t.AddComponent<DestroyByContact>();
        hit.explosion = explosion;
        hit.playerExplosion = playerExplosion;
        hit.scoreValue = EnemyShipScore;
        return t;
    }

    /// <summary>An enemy ship's bolt: red, flying down the screen; it ends the game when it strikes the player.</summary>
    public static SceneObject EnemyBolt(float speed, SceneObject playerExplosion)
    {
        var t = SceneObject.CreateTemplate(EnemyBoltName);
        t.Tag = "Enemy";
        t.Layer = Layers.Bullet;
        FreeBody(t);
        var col = t.AddComponent<CapsuleCollider>();
        col.IsTrigger = true;
        col.Direction = CapsuleDirection.Z;
        col.Radius = 0.15f;
        col.Height = 0.8f;
        Glowing(t, "Beam", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.16f, 0.08f, 0.85f), Color.FromHex("FF7A6A"));
        Halo(t, new Vector3(0, 0, 0.25f), 0.34f, new Color(1f, 0.3f, 0.25f, 0.45f));
        // Not negated, unlike the asteroid's and enemy ship's speed: the direction down the screen
        // comes from the shot spawn, which is turned by 180 degrees.
        t.AddComponent<Mover>().speed = speed;
        // The explosion field is left unset here, so the bolt brings only the player's explosion.
        var hit = t.AddComponent<DestroyByContact>();
        hit.playerExplosion = playerExplosion;
        hit.scoreValue = 0;
        return t;
    }

    // ---- effects ----

    /// <summary>A burst of fire, sparks and smoke with a boom, given back to the pools after <paramref name="life"/> seconds.</summary>
    public static SceneObject Explosion(string name, float size, Color fire, float life)
    {
        var t = SceneObject.CreateTemplate(name);
        t.Layer = Layers.Effects;
        // This time does not stretch the particles: sparks live up to 0.9 s whatever it is, so a
        // shorter one takes the effect away while some still glow.
        t.AddComponent<ArcadeEffectLifetime>().lifetime = life;
        var ball = t.AddChild("Fireball");
        ball.Transform.EulerAngles = new Vector3(-90, 0, 0);
        // The count is cut to a whole number: size 1 gives 22 particles, size 0.5 gives 11. Speed
        // grows with size and lifetime does not, so a larger blast spreads further in the same
        // time.
        Particles.On(ball).Once(0.2f).Burst((int)(22 * size))
            .Life(0.3f, 0.7f).Speed(1.5f * size, 5f * size).Size(0.5f * size, 1.2f * size).SizeAtEnd(2f).Spread(180).Drag(2.5f)
            .Colours(fire.WithAlpha(0.8f), new Color(fire.R * 0.6f, fire.G * 0.2f, fire.B * 0.1f, 0f)).Additive();
        var sparks = t.AddChild("Sparks");
        sparks.Transform.EulerAngles = new Vector3(-90, 0, 0);
        // Size changes how many sparks there are and how fast they fly, while each spark stays
        // 0.06 to 0.14 across.
        Particles.On(sparks).Once(0.1f).Burst((int)(24 * size))
            .Life(0.4f, 0.9f).Speed(5f * size, 11f * size).Size(0.06f, 0.14f).Spread(180).Drag(1f)
            .Colours(new Color(1f, 0.95f, 0.7f, 1f), fire.WithAlpha(0)).Additive();
        var boom = t.AddComponent<AudioSource>();
        boom.Clip = Sounds.Explosion;
        // Playing on enable lets a pooled copy sound again at each reuse, with no script to start
        // it.
        boom.PlayOnEnable = true;
        // Size 1 gives 0.6 and size 2 gives 0.85; from size 2.6 up the volume stays at 1.
        boom.Volume = Math.Min(1f, 0.35f + 0.25f * size);
        return t;
    }

    // ---- the scene ----

    /// <summary>The play-area volume tagged "Boundary": what leaves it goes back to the pools.</summary>
    public static SceneObject Area()
    {
        var o = new SceneObject(BoundaryName) { Tag = "Boundary" };
        o.Transform.Position = AreaCentre;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Round its centre this reaches 12 either way in x and from z = -8.5 to 19.5. The spawn
        // line at z = 17 has to stay inside, because pieces are taken back on leaving the volume.
        box.Size = AreaSize;
        o.AddComponent<DestroyByBoundary>();
        return o;
    }

    /// <summary>
    /// The star field under the play: two tiles of sky, one above the other, scrolled down the
    /// screen by a <see cref="BGScroller"/> and repeating every tile.
    /// </summary>
    public static BGScroller Background(Color deep, Color nebula, float scrollSpeed, int seed)
    {
        // One length serves as the sky's depth, the spacing of the tiles, the range the stars are
        // scattered over and the scroller's repeat. If they differed, a gap or a jump would show
        // at the seam.
        const float tile = 34f;
        var root = new SceneObject("Background");
        root.Transform.Position = new Vector3(0, -6, 5);
        for (int k = 0; k < 2; k++)
        {
            // The scroller's offset runs over 0..tile, so the second tile lies below the first.
            var t = root.AddChild("Tile " + (k + 1), new Vector3(0, 0, -k * tile));
            var sky = Glowing(t, "Sky", PrimitiveKind.Plane, Vector3.Zero, new Vector3(60, 1, tile), deep);
            // Replaces the full-strength emission that Glowing has just set, so it must come after
            // that call.
            sky.Built<MeshRenderer>().Emission = deep * 0.6f;
            sky.Built<MeshRenderer>().Texture = TextureKind.Noise;
            sky.Built<MeshRenderer>().TextureScale = new Vector2(3, 3);
            // Nebulae, then the stars over them; the same on both tiles so that the repeat does not show.
            var srnd = new Random(seed);
            // Nebulae and stars draw from one generator in a fixed order, so another nebula or one
            // more draw here moves every star as well.
            for (int i = 0; i < 5; i++)
            {
                var at = new Vector3((float)(srnd.NextDouble() * 50 - 25), 0.05f, (float)(srnd.NextDouble() * tile - tile / 2));
                var n = t.AddChild("Nebula", at);
                // Laid flat to face up, since these sprites do not turn to the camera as a Halo
                // does. Their height of 0.05 puts them between the sky at 0 and the stars at 0.1.
                n.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
                var sr = n.AddComponent<SpriteRenderer>();
                sr.Shape = SpriteShape.Circle;
                float size = 5 + (float)srnd.NextDouble() * 8;
                sr.Size = new Vector2(size, size * 0.7f);
                sr.Color = nebula.WithAlpha(0.07f + 0.06f * (float)srnd.NextDouble());
                sr.Blend = BlendKind.Additive;
            }
            for (int i = 0; i < 150; i++)
            {
                var at = new Vector3((float)(srnd.NextDouble() * 56 - 28), 0.1f, (float)(srnd.NextDouble() * tile - tile / 2));
                var star = t.AddChild("Star", at);
                star.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
                var sr = star.AddComponent<SpriteRenderer>();
                sr.Shape = SpriteShape.Circle;
                // The product of two draws favours small values, so most stars are tiny and few
                // come near the largest size of 0.28. Two draws of 0.5 give 0.115.
                float size = 0.06f + (float)(srnd.NextDouble() * srnd.NextDouble()) * 0.22f;
                sr.Size = new Vector2(size, size);
                sr.Color = new Color(0.85f, 0.9f, 1f, 0.6f + 0.4f * (float)srnd.NextDouble());
                sr.Blend = BlendKind.Additive;
            }
        }
        var scroller = root.AddComponent<BGScroller>();
        scroller.scrollSpeed = scrollSpeed;
        scroller.tileSizeZ = tile;
        return scroller;
    }

    /// <summary>A laser zap: a falling tone with a buzz, <paramref name="seconds"/> long.</summary>
    static AudioClip Zap(string name, float from, float to, float seconds, float peak)
    {
        const int rate = Sounds.Rate;
        int n = (int)(seconds * rate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            // The pitch starts at the first frequency and nears the second without quite reaching
            // it. The player's laser falls from 1400 Hz to about 416 Hz at its end, as exp(-1 /
            // 0.3) leaves some 3.6% of the difference.
            float f = to + (from - to) * MathF.Exp(-t / (seconds * 0.3f));
            // The phase is summed sample by sample because the frequency keeps changing;
            // multiplying the current frequency by the time would bend the pitch wrongly.
            phase += 2 * Math.PI * f / rate;
            // The sign of the half-speed sine is a square wave one octave below the tone, which
            // gives the buzz.
            float tone = (float)Math.Sin(phase) + 0.35f * MathF.Sign((float)Math.Sin(phase * 0.5));
            // The volume rises over the first 3 ms to avoid a click, while the decay brings it
            // down to about 6% by the end.
            float env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t / (seconds * 0.35f));
            s[i] = tone * env;
        }
        // Starting just above 0 keeps the division below valid when the samples are silent or
        // there are none.
        float max = 1e-6f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        for (int i = 0; i < n; i++) s[i] *= peak / max;
        // About 4 ms, but at most a quarter of the clip. A clip under four samples gets no fade,
        // and the loop that divides by it does not run.
        int fade = Math.Min(n / 4, (int)(0.004f * rate));
        // Counts back from the end: the last sample is multiplied by 0 and earlier ones by more,
        // so the sound left after the decay does not stop with a click.
        for (int i = 0; i < fade; i++) s[n - 1 - i] *= (float)i / fade;
        return new AudioClip(name, s, rate, 1);
    }
}
