/*
 * Puts four zone components on one trigger and checks that each answers only a visitor carrying
 * its own tag. The single theory builds the zone at the origin and a kinematic visitor well away
 * from it, moves the visitor in and later out by setting its position, and runs a few frames after
 * each move so that the enter, stay and exit reactions have happened before the panels and the
 * crate are read.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using static Hoverhawk.Game.Tests.Agents.AgentScenes;

namespace Hoverhawk.Game.Tests.Agents;

public class ZoneTriggerTests
{
    [Theory]
    // tag of the visitor, complete panel shown, stay panel shown, chase-spot panel shown, teleported
    [InlineData("Player", true, true, false, false)]
    [InlineData("jspot", false, false, true, false)]
    [InlineData("j", false, false, false, true)]
    [InlineData("Untagged", false, false, false, false)]
    public void ZonesAnswerOnlyTheirOwnVisitors(string tag, bool complete, bool stay, bool spot, bool teleported)
    {
        using var h = new GameHarness();
        var (visitor, completeUi, otherUi, stayUi, spotUi, moved) = h.Build("zones", s =>
        {
            SceneObject Panel(string name, bool on) { var p = new SceneObject(name); p.SetActive(on); return p; }
            SceneObject completeUi = Panel("Complete", false);
            SceneObject otherUi = Panel("Other", true);
            SceneObject stayUi = Panel("Stay", false);
            SceneObject spotUi = Panel("Spot", true); // hidden again when its zone is enabled
            SceneObject moved = Marker("Crate", new Vector3(50, 0, 0));
            var zone = Marker("Zone", Vector3.Zero);
            Trigger(zone, 2f);
            var enter = zone.AddComponent<ontrigerenter>();
            enter.completeUi = completeUi; enter.myUi2 = otherUi;
            zone.AddComponent<ontrigerstay>().myUi = stayUi;
            zone.AddComponent<ontrigerstayAi>().onn = spotUi;
            var tp = zone.AddComponent<ontrigerenterTeleport>();
            tp.Obj1 = moved;
            // Both drops stand at the same place, so the expected (0, 0, 30) holds whichever of
            // them is chosen.
            tp.Obj1To = new[] { Marker("Drop A", new Vector3(0, 0, 30)).Transform, Marker("Drop B", new Vector3(0, 0, 30)).Transform };
            SceneObject visitor = Marker("Visitor", new Vector3(20, 0, 0), tag);
            visitor.AddComponent<RigidBody>().IsKinematic = true;
            visitor.AddComponent<SphereCollider>().Radius = 0.5f;
            return (visitor, completeUi, otherUi, stayUi, spotUi, moved);
        });
        // The visitor is still at x = 20. The chase-spot panel was built shown and must be hidden
        // before the entry, or its later check could pass without the zone doing anything.
        h.Frames(3);
        Assert.False(spotUi.ActiveSelf);
        visitor.Transform.Position = Vector3.Zero;
        h.Frames(5);
        Assert.Equal(complete, completeUi.ActiveSelf);
        // This panel starts shown and is the exact opposite of the complete panel: it disappears
        // only for the tag that completes.
        Assert.Equal(!complete, otherUi.ActiveSelf);
        Assert.Equal(stay, stayUi.ActiveSelf);
        Assert.Equal(spot, spotUi.ActiveSelf);
        Assert.Equal(teleported ? new Vector3(0, 0, 30) : new Vector3(50, 0, 0), moved.Transform.Position);
        // Leaving hides what staying showed; the complete panel stays up.
        visitor.Transform.Position = new Vector3(20, 0, 0);
        h.Frames(5);
        Assert.False(stayUi.ActiveSelf);
        Assert.False(spotUi.ActiveSelf);
        Assert.Equal(complete, completeUi.ActiveSelf);
    }
}
