/*
 * Checks that an ObjectTemplate turns one build delegate into separate live trees, and into a
 * single inert copy that never runs. The constructor sets up a soldier with a gun child and a
 * Linked component pointing at it. Tests then instantiate it by position or under a parent and
 * read names, places and hooks.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Core;

public sealed class ObjectTemplateTests : IDisposable
{
    private readonly SceneFixture fixture = new();
    private readonly List<string> journal = new();
    private readonly ObjectTemplate template;

    public ObjectTemplateTests()
    {
        template = new ObjectTemplate("Soldier", () =>
        {
            // This name is replaced by the template's own, "Soldier", on each instance.
            var root = new GameObject("built-name");
            var gun = GameObject.CreateChild("Gun", root.Transform);
            gun.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            var link = root.AddComponent(new Linked { Journal = journal, Label = "soldier" });
            // Set after the component is added, so it relies on the template holding back Awake
            // until the delegate returns.
            link.Target = gun.Transform;
            return root;
        });
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Each_instance_is_a_fresh_tree_named_after_the_template_whose_references_point_inside_it()
    {
        var first = template.Instantiate(new Vector3(5f, 0f, 2f));
        var second = template.Instantiate(Vector3.Zero);

        Assert.Equal("Soldier", first.Name);
        Assert.NotSame(first.Transform.GetChild(0), second.Transform.GetChild(0));
        Assert.Same(first.Transform.GetChild(0), first.GetComponent<Linked>()!.Target);
        // Root x of 5 plus the gun's local 1 gives 6.
        Assert.Equal(new Vector3(6f, 0f, 2f), first.Transform.GetChild(0).Position);

        // Woken after the build, so the reference was already there.
        Assert.Equal(new[] { "soldier.Awake:Gun", "soldier.OnEnable", "soldier.Awake:Gun", "soldier.OnEnable" }, journal);
    }

    [Fact]
    public void Instantiating_under_a_parent_keeps_local_placement()
    {
        var parent = new GameObject("Squad");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);

        var instance = template.Instantiate(parent.Transform);

        Assert.Same(parent.Transform, instance.Transform.Parent);
        Assert.Equal(Vector3.Zero, instance.Transform.LocalPosition);
        // The parent's scale of 2 doubles the gun's local 1, so 10 + 2 × 1 = 12.
        Assert.Equal(new Vector3(12f, 0f, 0f), instance.Transform.GetChild(0).Position);
    }

    [Fact]
    public void The_inert_copy_is_built_once_and_never_wakes()
    {
        var inert = template.Inert;
        fixture.Step(3);

        Assert.Same(inert, template.Inert);
        Assert.True(inert.IsInert);
        // With no runtime the copy belongs to no scene, so stepping the fixture leaves it at
        // Created.
        Assert.Null(inert.Runtime);
        Assert.Empty(journal);
        Assert.Equal(LifeStage.Created, inert.GetComponent<Linked>()!.Stage);
        Assert.DoesNotContain(inert, fixture.Runtime.Roots);
    }

    private sealed class Linked : Probe
    {
        public Transform? Target { get; set; }

        /// <summary>
        /// Records the target's name at wake time, leaving a blank if it is still null. The base
        /// method is not called, so an OnAwake callback would not run on this type.
        /// </summary>
        protected internal override void Awake() => Journal.Add($"{Label}.Awake:{Target?.GameObject.Name}");
    }
}
