/*
 * Checks the gallery's templates as built objects, without a window. Most cases are theories fed
 * with template names, from the gallery itself or from Requirements.Table, and each case looks its
 * entry up again by name. The checks cover visible geometry, sharing between clone and template,
 * and the parts, states and timings that other code finds by name or index.
 */
using System.Numerics;
using Korvane.Game.Content;
using Korvane.Platform.Animation;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Tests.Content;

public sealed class ContentTemplateTests
{
    /// <summary>
    /// Passing names instead of entries gives each template its own readable test case, and a new
    /// gallery entry is covered without an edit here.
    /// </summary>
    public static TheoryData<string> AllTemplates()
    {
        var data = new TheoryData<string>();
        foreach (var e in ContentGallery.Entries)
        {
            data.Add(e.Name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllTemplates))]
    public void Every_template_builds_as_a_template_of_several_shaped_parts(string name)
    {
        ContentEntry entry = ContentGallery.Find(name)!;
        GameObject t = entry.Build();
        Assert.True(t.IsTemplate);
        Assert.Equal(name, t.Name);
        var renderers = t.GetComponentsInChildren<Renderer>(includeInactive: true);
        var particles = t.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        Assert.True(renderers.Length + particles.Length > 0, $"{name} draws nothing");
        // A renderer counts once for itself and once for each sub-mesh. One renderer with two
        // sub-meshes scores 1 + 2 = 3 and passes, while one with a single sub-mesh scores 2 and
        // fails unless it is an effect.
        int shapes = renderers.Sum(r => r.Mesh!.SubMeshCount) + renderers.Length + particles.Length;
        Assert.True(entry.Category == ContentGallery.EffectsCategory || shapes >= 3, $"{name} is too plain ({shapes})");
        // Twelve is the triangle count of a plain box, so a two-triangle quad fails here.
        Assert.All(renderers, r => Assert.True(r.Mesh!.TriangleCount >= 12, $"{r.GameObject.Name} of {name} is a bare primitive"));
        Assert.All(renderers, r => Assert.True(r.Materials.Length >= 1));
    }

    [Theory]
    [MemberData(nameof(AllTemplates))]
    public void Clones_share_meshes_and_materials_with_their_template(string name)
    {
        using var engine = new Engine(new EngineOptions { RethrowComponentExceptions = true });
        GameObject t = ContentGallery.Find(name)!.Template;
        GameObject clone = t.Clone(new Vector3(5, 0, 0), Quaternion.Identity);
        // A frame runs first, so the comparison sees the clone after its components have been
        // updated.
        engine.RunFrame(1.0 / 60);
        var a = t.GetComponentsInChildren<Renderer>(includeInactive: true);
        var b = clone.GetComponentsInChildren<Renderer>(includeInactive: true);
        Assert.Equal(a.Length, b.Length);
        // Renderers are paired by index, which relies on both hierarchies being walked in the same
        // order. The length check above keeps b[i] in range.
        for (int i = 0; i < a.Length; i++)
        {
            Assert.Same(a[i].Mesh, b[i].Mesh);
            // Arrays are compared element by element, so the clone may hold its own array as long
            // as the materials in it match.
            Assert.Equal(a[i].Materials, b[i].Materials);
        }
    }

    [Theory]
    [MemberData(nameof(Requirements.Table), MemberType = typeof(Requirements))]
    public void Templates_have_the_parts_states_and_triggers_the_game_relies_on(string name, string[] parts, string[] states, string[] parameters)
    {
        GameObject t = ContentGallery.Find(name)!.Template;
        foreach (string p in parts)
        {
            // For "#1" the text after the sign parses to 1, so the root needs two children or
            // more. Other entries may match as a path from the root or as a name deeper down.
            Assert.True(p.StartsWith('#') ? t.Transform.ChildCount > int.Parse(p[1..]) : t.Transform.Find(p) is not null || t.Transform.FindDeep(p) is not null, $"{name} lacks part '{p}'");
        }

        IReadOnlyList<string> have = ContentGallery.StatesOf(t);
        foreach (string s in states)
        {
            Assert.Contains(s, have);
        }

        // Parameters are pooled from the animators of the whole template, so a trigger may be
        // declared on a child.
        var declared = t.GetComponentsInChildren<Animator>(includeInactive: true)
            .SelectMany(a => a.Controller!.Parameters.Select(p => p.Name)).ToHashSet();
        foreach (string p in parameters)
        {
            Assert.Contains(p, declared);
        }
    }

    [Fact]
    public void The_lion_attacks_are_on_layer_one_and_start_at_weight_zero()
    {
        var controller = Korvane.Game.Content.Forms.LionModel.Controller;
        Assert.True(controller.Layers.Count >= 2);
        Assert.Equal(0f, controller.Layers[1].DefaultWeight);
        Assert.NotNull(controller.Layers[1].FindState("attack1"));
        Assert.NotNull(controller.Layers[1].FindState("attack2"));
    }

    [Theory]
    [InlineData("Transformation0", "RoboToCar", 3f)]
    [InlineData("Transformation2", "CarToRobot", 1.5f)]
    [InlineData("RobotToQuad", "RobotToCar", 2.5f)]
    [InlineData("RobotToGoat", "RobotToBull", 2.5f)]
    public void Transformations_last_as_long_as_the_form_switches_wait(string template, string state, float seconds)
    {
        GameObject t = ContentGallery.Find(template)!.Template;
        var animator = t.GetComponent<Animator>()!;
        var s = animator.Controller!.BaseLayer.FindState(state)!;
        Assert.InRange(s.Length, seconds - 0.01f, seconds + 0.01f);
        // The spot is fetched by child index, so the order of siblings under the root matters
        // here, not just the name.
        Assert.Equal("FormSpot", t.Transform.GetChild(1).GameObject.Name);
    }
}
