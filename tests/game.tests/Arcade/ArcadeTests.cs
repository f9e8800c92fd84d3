/*
 * Exercises the arcade game's waves, contacts, play area, enemy swerving, scrolling background and
 * player ship against real object pools. Each scene test creates an Arena, which builds the pools,
 * an optional controller and the play-area volume in its constructor and then runs one frame, so
 * tests start at game time 0.02. A test adjusts the scene through the controller and extra
 * callbacks, advances time through H, and judges the result mainly by how many copies the pools
 * have handed out or still have in use. Disposing the Arena disposes its harness.
 */
using System.Numerics;
using Hoverhawk.Game.Tests.Pooling;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Game.Tests.Arcade;

public class ArcadeTests
{
    /// <summary>A small arcade: the pools, the controller, the play-area volume, built by <paramref name="extra"/> further.</summary>
    sealed class Arena : IDisposable
    {
        public readonly GameHarness H = new();
        // Both are set by the arena's build, which runs inside the constructor (no controller when withController is false).
        public ObjectPoolManager Pool = null!;
        public GameController Controller = null!;
        /// <summary>
        /// Keyed by template name. The counters below look pools up here, so a pool has to come in
        /// through AddPool to be counted.
        /// </summary>
        public readonly Dictionary<string, PoolLibraryNode> Nodes = new();

        /// <summary>
        /// The build order matters: the pools come first because the controller takes its hazard
        /// from Nodes, and extra runs last so that it can use the pools, the controller and the
        /// play area. The controller callback follows the defaults and can override them.
        /// </summary>
        public Arena(Action<GameController>? controller = null, Action<Arena>? extra = null, bool withController = true)
        {
            H.Build("arena", s =>
            {
                var pool = new SceneObject("pool");
                pool.Transform.Position = new Vector3(0, -50, 0);
                Pool = pool.AddComponent<ObjectPoolManager>();
                Pool.AllowInstantiation = true;
                AddPool(Body("Rock", "Enemy", contact: true));
                AddPool(Body("Shot", SceneObject.Untagged, contact: false));
                AddPool(Probe("Boom"));
                AddPool(Probe("PlayerBoom"));
                if (withController)
                {
                    var holder = new SceneObject("Game Controller") { Tag = GameController.ControllerTag };
                    Controller = holder.AddComponent<GameController>();
                    Controller.hazards = new[] { Nodes["Rock"].Template };
                    Controller.spawnValues = new Vector3(4, 0, 10);
                    // Keeps waves out of tests that don't ask for them; otherwise spawned rocks
                    // would upset their counts. Wave tests set a shorter wait in the callback.
                    Controller.startWait = 1000;
                    controller?.Invoke(Controller);
                }
                var area = new SceneObject("Boundary") { Tag = "Boundary" };
                var box = area.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                // Centred on the origin, this spans x from -10 to 10, y from -3 to 3 and z from
                // -15 to 15. Positions used by the contact tests lie inside it, so that leaving
                // the area doesn't interfere.
                box.Size = new Vector3(20, 6, 30);
                area.AddComponent<DestroyByBoundary>();
                extra?.Invoke(this);
            });
            H.Frame();
        }

        public void AddPool(SceneObject template, int copies = 8)
        {
            var node = new PoolLibraryNode(copies, template.Name, template);
            Nodes[template.Name] = node;
            Pool.PoolLibrary.Nodes.Add(node);
        }

        /// <summary>
        /// Throws when the pool has no copy to give, so a test stops here with the pool's name and
        /// not later on a null.
        /// </summary>
        public SceneObject Acquire(string name, Vector3 at) => Pool.Acquire(name, at, Quaternion.Identity) ?? throw new InvalidOperationException($"the arena's pool handed out no {name}");
        /// <summary>
        /// Counts copies that are out at this moment; a copy given back drops out of the number.
        /// </summary>
        public int InUse(string name) => Nodes[name].Instances!.Count(i => i.Acquired);
        /// <summary>
        /// Adds up what the probes on all copies have recorded, so a copy that has gone back still
        /// counts and one used twice counts twice. Each pooled template therefore needs a
        /// PoolProbe, which Probe and Body add.
        /// </summary>
        public int HandedOut(string name) => Nodes[name].Instances!.Sum(i => i.SceneObject.GetComponent<PoolProbe>()!.firstFrameAt.Count);

        public static SceneObject Probe(string name)
        {
            var t = SceneObject.CreateTemplate(name);
            t.AddComponent<PoolProbe>();
            return t;
        }

        /// <summary>
        /// The collider is a trigger and gravity is off, so bodies report overlaps without pushing
        /// each other and move only by the velocity they are given. Two bodies of the default
        /// radius touch when their centres are less than 1 apart.
        /// </summary>
        public static SceneObject Body(string name, string tag, bool contact, float radius = 0.5f)
        {
            var t = Probe(name);
            t.Tag = tag;
            var rb = t.AddComponent<RigidBody>();
            rb.UseGravity = false;
            var c = t.AddComponent<SphereCollider>();
            c.IsTrigger = true;
            c.Radius = radius;
            if (contact)
            {
                var d = t.AddComponent<DestroyByContact>();
                // These are new objects, not the templates held in Nodes. They share only their
                // names with the Boom and PlayerBoom pools, and the explosion counts in the tests
                // rest on that name.
                d.explosion = SceneObject.CreateTemplate("Boom");
                d.playerExplosion = SceneObject.CreateTemplate("PlayerBoom");
                d.scoreValue = 10;
            }
            return t;
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void WavesComeAtTheirWaitsAndAGameOverEndsThemAfterTheWaveUnderWay()
    {
        using var a = new Arena(gc => { gc.hazardCount = 3; gc.spawnWait = 0.5f; gc.startWait = 1; gc.waveWait = 2; });
        var h = a.H;
        // t = 0.02 now; hazards at 1.0, 1.5 and 2.0, then 2.5 + 2 of waiting: the next wave at 4.5.
        h.Seconds(0.9f);
        // The stops fall between the events, at about 0.92, 1.12, 2.22, 4.42 and 4.62, so a frame
        // of rounding can't change a count.
        Assert.Equal(0, a.HandedOut("Rock"));
        h.Seconds(0.2f);
        Assert.Equal(1, a.HandedOut("Rock"));
        h.Seconds(1.1f);
        Assert.Equal(3, a.HandedOut("Rock"));
        h.Seconds(2.2f);
        Assert.Equal(3, a.HandedOut("Rock"));
        h.Seconds(0.2f);
        Assert.Equal(4, a.HandedOut("Rock"));
        // The second wave has handed out only its first rock, yet it is already counted: the
        // number rises when a wave begins.
        Assert.Equal(2, a.Controller.wave);
        foreach (var p in a.Nodes["Rock"].Instances!.SelectMany(i => i.SceneObject.GetComponent<PoolProbe>()!.firstFrameAt))
        {
            // A spawn value of (4, 0, 10) gives a spread of 4 to either side in x, while y and z
            // are taken as they are.
            Assert.InRange(p.X, -4f, 4f);
            Assert.Equal(0, p.Y);
            Assert.Equal(10, p.Z);
        }

        a.Controller.GameOver();
        // Goes from about 4.62 to 6.62, past the second wave's hazards at 5.0 and 5.5 but short of
        // the end of its wait, so restart is still off.
        h.Seconds(2.0f);
        Assert.Equal(6, a.HandedOut("Rock"));           // the wave under way is finished
        Assert.False(a.Controller.restart);
        h.Seconds(1.6f);                                  // its wait ends at 8.0
        Assert.True(a.Controller.restart);
        // Longer than the 3.5 seconds from one wave's start to the next, so a further wave would
        // show up in the count.
        h.Seconds(5f);
        Assert.Equal(6, a.HandedOut("Rock"));
    }

    [Fact]
    public void WithNoHazardsAWaveIsOnlyItsWaitAndGameOverIsCheckedAfterEach()
    {
        using var a = new Arena(gc => { gc.hazardCount = 0; gc.startWait = 0; gc.waveWait = 1; });
        var h = a.H;
        // Without a start wait the waves begin at about 0, 1 and 2 seconds, which makes three by
        // 2.5. The third ends near 3.0, so after the game over restart is still off at 2.8 and on
        // at 3.1.
        h.Seconds(2.5f);
        Assert.Equal(3, a.Controller.wave);
        a.Controller.GameOver();
        h.Seconds(0.3f);
        Assert.False(a.Controller.restart);
        h.Seconds(0.3f);
        Assert.True(a.Controller.restart);
        Assert.Equal(0, a.HandedOut("Rock"));
    }

    /// <summary>
    /// PlayArea adds no second body: the rock then overlaps only the boundary volume it was placed
    /// in.
    /// </summary>
    public enum Other { PlayArea, Enemy, Shot, Player }

    [Theory]
    // what touches the hazard: explosions, whether the game ends, score, what goes back to the pools
    [InlineData(Other.PlayArea, 0, 0, false, 0)]
    [InlineData(Other.Enemy, 0, 0, false, 0)]
    [InlineData(Other.Shot, 1, 0, false, 10)]
    [InlineData(Other.Player, 1, 1, true, 10)]
    public void AHazardIsDestroyedByAShotOrThePlayerButNotByThePlayAreaOrItsOwnSide(Other other, int booms, int playerBooms, bool gameOver, int score)
    {
        SceneObject? player = null;
        // The callback runs inside the Arena constructor, so player is already set, or still null
        // for the other cases, when the code below reads it.
        using var a = new Arena(extra: ar =>
        {
            if (other != Other.Player) return;
            player = new SceneObject("Ship") { Tag = "Player" };
            player.Transform.Position = new Vector3(0, 0, 100); // out of the way until the test moves it
            player.AddComponent<RigidBody>().UseGravity = false;
            player.AddComponent<BoxCollider>().IsTrigger = true;
        });
        var h = a.H;
        // The other body goes 0.3 to the side of the rock, well within their reach of each other,
        // and both are inside the play area.
        var rock = a.Acquire("Rock", new Vector3(2, 0, 3));
        SceneObject? them = other switch
        {
            Other.Enemy => a.Acquire("Rock", new Vector3(2.3f, 0, 3)),
            Other.Shot => a.Acquire("Shot", new Vector3(2.3f, 0, 3)),
            _ => player,
        };
        // The ship is brought in only after the rock is out, through its rigid body, so that the
        // contact happens in the frames that follow.
        if (player != null) player.GetComponent<RigidBody>()!.Position = new Vector3(2.3f, 0, 3);
        h.Frames(3);

        Assert.Equal(booms, a.HandedOut("Boom"));
        Assert.Equal(playerBooms, a.HandedOut("PlayerBoom"));
        Assert.Equal(gameOver, a.Controller.gameOver);
        Assert.Equal(score, a.Controller.score);
        // Each case that destroys the rock also sets off one Boom, so the explosion count tells
        // the two outcomes apart.
        bool destroyed = booms > 0;
        Assert.Equal(!destroyed, rock.ActiveSelf);
        if (them != null && other != Other.Player) Assert.Equal(!destroyed, them.ActiveSelf);
        // Accepts either a destroyed ship or one that is switched off, since the ship doesn't come
        // from a pool.
        if (other == Other.Player) Assert.True(player!.IsDestroyed || !player.ActiveInHierarchy);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void ThePlayAreaGivesBackWhatLeavesItButLeavesAloneWhatAContactGaveBackInTheSameStep()
    {
        using var a = new Arena();
        var h = a.H;
        // A shot flying out of the area goes back to its pool once it has left.
        var outward = a.Acquire("Shot", new Vector3(0, 0, 12));
        outward.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 20);
        h.Seconds(0.5f);
        Assert.False(outward.ActiveSelf);
        Assert.Equal(0, a.InUse("Shot"));

        // A shot and a rock meet inside it: both go back; the area's "left" for them changes nothing,
        // so the copies handed out again at once stay in play.
        var rock = a.Acquire("Rock", new Vector3(0, 0, 0));
        var shot = a.Acquire("Shot", new Vector3(0.2f, 0, 0));
        h.Frames(2);
        Assert.False(rock.ActiveSelf);
        Assert.False(shot.ActiveSelf);
        // Placed away from the contact point and inside the area, so only a late exit report for
        // the earlier copies could take it out of play.
        var again = a.Acquire("Shot", new Vector3(-5, 0, -5));
        h.Frames(5);
        Assert.True(again.ActiveSelf);
        Assert.Equal(1, a.InUse("Shot"));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void WithoutAControllerContactsStillDestroyButScoreNothing()
    {
        using var a = new Arena(withController: false);
        var rock = a.Acquire("Rock", Vector3.Zero);
        var shot = a.Acquire("Shot", new Vector3(0.2f, 0, 0));
        a.H.Frames(2);
        // Compares whole log texts, not parts of them, so the message has to match exactly.
        Assert.Contains("Cannot find 'GameController' script", a.H.Log.Select(l => l.Text));
        Assert.False(rock.ActiveSelf);
        Assert.False(shot.ActiveSelf);
        Assert.Equal(1, a.HandedOut("Boom"));
    }

    /// <summary>
    /// A ship left of the middle swerves right and one right of it swerves left; x = 0 goes with
    /// the right-hand side and gives -1.
    /// </summary>
    [Theory]
    [InlineData(0f, -1)]
    [InlineData(3f, -1)]
    [InlineData(-3f, 1)]
    public void AnEnemyShipSwervesTowardsTheMiddle(float x, int sign)
    {
        Assert.Equal(sign, Math.Sign(EvasiveManeuver.SwerveTowardsMiddle(x, 2f)));
        using var a = new Arena(extra: ar =>
        {
            var ship = Arena.Body("Ship", "Enemy", contact: false);
            ship.AddComponent<Mover>().speed = -5;
            var e = ship.AddComponent<EvasiveManeuver>();
            e.boundary = new Boundary(-8, 8, -40, 40);
            e.dodge = 4; e.smoothing = 20; e.tilt = 5;
            // Each wait has equal lower and upper ends, which leaves no chance in the timing: the
            // swerve runs from about 0.5 to 1.5 seconds after the ship is handed out, and the next
            // is due at about 2.5.
            e.startWait = new Vector2(0.5f, 0.5f);
            e.maneuverTime = new Vector2(1, 1);
            e.maneuverWait = new Vector2(1, 1);
            ar.AddPool(ship, 2);
        });
        var s = a.Acquire("Ship", new Vector3(x, 0, 8));
        var evade = s.GetComponent<EvasiveManeuver>();
        Assert.NotNull(evade);
        // No frame runs between the acquire and this check, so the Mover's speed must already have
        // reached currentSpeed.
        Assert.Equal(-5, evade.currentSpeed, 3);
        a.H.Seconds(0.4f);
        Assert.Equal(0, evade.targetManeuver);
        a.H.Seconds(0.4f);
        Assert.Equal(sign, Math.Sign(evade.targetManeuver));
        // The strength is random between 1 and dodge, so the test checks its range and sign and
        // not an exact value.
        Assert.InRange(MathF.Abs(evade.targetManeuver), 1f, 4f);
        Assert.Equal(sign, Math.Sign(s.GetComponent<RigidBody>()!.Velocity.X));
        Assert.Equal(-5, s.GetComponent<RigidBody>()!.Velocity.Z, 3);
        // Euler angles may read from 0 to 360, so a roll above 180 is turned into its negative
        // form, 350 becoming -10, before the signs are compared. The ship banks with the sign
        // opposite to its sideways motion.
        Assert.Equal(-sign, Math.Sign(GameMath.ToEuler(s.Transform.Rotation).Z is var z && z > 180 ? z - 360 : GameMath.ToEuler(s.Transform.Rotation).Z));
        a.H.Seconds(1f);
        Assert.Equal(0, evade.targetManeuver);
    }

    /// <summary>
    /// The offset is time times speed, wrapped into the range from 0 up to the tile length. So 3 *
    /// -1 = -3 wraps to 7 over a tile of 10, and 20 * 0.5 = 10 is two whole tiles of 5 and gives 0.
    /// </summary>
    [Theory]
    // game time, speed, tile length, offset along z
    [InlineData(0f, 1f, 10f, 0f)]
    [InlineData(12.5f, 1f, 10f, 2.5f)]
    [InlineData(3f, -1f, 10f, 7f)]
    [InlineData(25f, -0.5f, 5f, 2.5f)]
    [InlineData(20f, 0.5f, 5f, 0f)]
    public void TheBackgroundRepeatsOverItsTile(float time, float speed, float tile, float offset)
        => Assert.Equal(offset, BGScroller.Offset(time, speed, tile), 4);

    [Fact]
    public void TheBackgroundScrollsFromWhereItStarted()
    {
        BGScroller? bg = null;
        using var a = new Arena(extra: _ =>
        {
            var o = new SceneObject("Background");
            o.Transform.Position = new Vector3(1, -5, 2);
            bg = o.AddComponent<BGScroller>();
            bg.scrollSpeed = -2;
            bg.tileSizeZ = 4;
        });
        a.H.Seconds(2.48f); // game time 2.5: -5 repeated over 4 is 3
        Assert.NotNull(bg);
        // The starting place stays fixed and the offset is added to its z, here 2 + 3 = 5. Adding
        // to the current position instead would make the background drift away.
        Assert.Equal(new Vector3(1, -5, 2), bg.startPosition);
        Assert.Equal(5f, bg.Transform.Position.Z, 3);
    }

    [Fact]
    public void TheShipFliesInsideItsBoundaryBanksAgainstItsMotionAndFiresAtItsRate()
    {
        PlayerController? pc = null;
        using var a = new Arena(extra: ar =>
        {
            var ship = new SceneObject("Ship") { Tag = "Player" };
            ship.AddComponent<RigidBody>().UseGravity = false;
            ship.AddComponent<BoxCollider>().IsTrigger = true;
            var spawn = ship.AddChild("Spawn", new Vector3(0, 0, 1));
            pc = ship.AddComponent<PlayerController>();
            pc.speed = 10; pc.tilt = 4; pc.fireRate = 0.25f;
            pc.boundary = new Boundary(-5, 5, -3, 3);
            pc.shot = ar.Nodes["Shot"].Template;
            pc.shotSpawn = spawn.Transform;
        });
        var h = a.H;
        Assert.NotNull(pc);
        h.Input.SetAxis("Horizontal", 1);
        h.Input.SetButton("Fire1", true);
        // At speed 10 the ship needs about half a second to reach x = 5, so the rest of the second
        // is spent pressed against the edge.
        h.Seconds(1.0f);
        // Held at the edge: the step's own motion takes it at most one step past before the next clamp.
        Assert.InRange(pc.Transform.Position.X, 5f, 5f + pc.speed * Time.FixedStep + 1e-3f);
        Assert.Equal(0f, pc.Transform.Position.Y, 3);
        float roll = GameMath.ToEuler(pc.Transform.Rotation).Z;
        Assert.InRange(roll, 180f, 360f);               // banked to the right: a negative roll
        // One shot each 0.25 seconds gives four in a second, or five when a shot falls on both
        // ends of it.
        Assert.InRange(a.HandedOut("Shot"), 4, 5);
        h.Input.SetButton("Fire1", false);
        h.Input.SetAxis("Horizontal", 0);
        h.Input.SetAxis("Vertical", -1);
        h.Seconds(1.0f);
        Assert.InRange(pc.Transform.Position.Z, -3f - pc.speed * Time.FixedStep - 1e-3f, -3f);
        // The same bounds as before: with the button released, a further second must add no stream
        // of shots.
        Assert.InRange(a.HandedOut("Shot"), 4, 5);
    }
}
