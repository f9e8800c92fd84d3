/*
 * Checks the lookups a level builder uses for parts it has just made: Built for a component,
 * BuiltChild and BuiltParent for relatives. The first test finds each part and gets the very same
 * object back. The second asks for parts that are not there, and expects a message in the
 * harness's error list while the game keeps running.
 */
using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests;

public class BuiltPartsTests
{
    [Fact]
    public void WhatABuilderMadeIsHandedBackAsItself()
    {
        using var h = new GameHarness(GameContent.Catalog);
        // Build passes on what the builder returns, so the parts can be checked after the scene
        // stands.
        var (crate, renderer, label) = h.Build(s =>
        {
            var crate = SceneKit.Part(null, "Crate", PrimitiveKind.Box, Vector3.Zero, Vector3.One, Color.White);
            SceneKit.Part(crate, "Label", PrimitiveKind.Plane, Vector3.Zero, Vector3.One, Color.White);
            return (crate, crate.Built<MeshRenderer>(), crate.Transform.BuiltChild("Label"));
        });
        Assert.Same(crate.GetComponent<MeshRenderer>(), renderer);
        Assert.Equal("Label", label.Name);
        Assert.Same(crate, label.Transform.BuiltParent());
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Each row pairs a key for the switch in the test below with the message expected for it.
    /// </summary>
    public static TheoryData<string, string> Missing => new()
    {
        { "component", "'Crate' was built without a Light" },
        { "child", "'Crate' was built without a child named 'Label'" },
        { "parent", "'Crate' was built without a parent" },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void ALevelMissingAPartSaysWhatItLackedAndTheGameGoesOn(string lack, string said)
    {
        using var h = new GameHarness(GameContent.Catalog);
        h.Build("broken", s =>
        {
            var crate = SceneKit.Part(null, "Crate", PrimitiveKind.Box, Vector3.Zero, Vector3.One, Color.White);
            // This crate has no Light, child or parent, so every arm fails. The cast to object
            // gives the differing result types a common one.
            _ = lack switch
            {
                "component" => crate.Built<Light>(),
                "child" => crate.Transform.BuiltChild("Label"),
                _ => (object)crate.Transform.BuiltParent(),
            };
        });
        Assert.Contains(h.Errors, e => e.Contains(said, StringComparison.Ordinal));
        h.Frame();
        // The crate made before the failure stays in the scene, once.
        Assert.Equal(1, h.Engine.Objects.Count(o => o.Name == "Crate"));
    }
}
