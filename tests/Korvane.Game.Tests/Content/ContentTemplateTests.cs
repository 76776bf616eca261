using System.Numerics;
using Korvane.Game.Content;
using Korvane.Platform.Animation;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Tests.Content;

public sealed class ContentTemplateTests
{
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
        int shapes = renderers.Sum(r => r.Mesh!.SubMeshCount) + renderers.Length + particles.Length;
        Assert.True(entry.Category == ContentGallery.EffectsCategory || shapes >= 3, $"{name} is too plain ({shapes})");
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
        engine.RunFrame(1.0 / 60);
        var a = t.GetComponentsInChildren<Renderer>(includeInactive: true);
        var b = clone.GetComponentsInChildren<Renderer>(includeInactive: true);
        Assert.Equal(a.Length, b.Length);
        for (int i = 0; i < a.Length; i++)
        {
            Assert.Same(a[i].Mesh, b[i].Mesh);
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
            Assert.True(p.StartsWith('#') ? t.Transform.ChildCount > int.Parse(p[1..]) : t.Transform.Find(p) is not null || t.Transform.FindDeep(p) is not null, $"{name} lacks part '{p}'");
        }

        IReadOnlyList<string> have = ContentGallery.StatesOf(t);
        foreach (string s in states)
        {
            Assert.Contains(s, have);
        }

        var declared = t.GetComponentsInChildren<Animator>(includeInactive: true)
            .SelectMany(a => a.Controller!.Parameters.Select(p => p.Name)).ToHashSet();
        foreach (string p in parameters)
        {
            Assert.Contains(p, declared);
        }
    }
}
