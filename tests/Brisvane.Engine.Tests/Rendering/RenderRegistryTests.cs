/*
 * Checks that a host's render registry lists the components that are enabled and active, and that
 * world text keeps its encoded copy correct without needless work. The registry tests never edit
 * the lists themselves: they add, disable, deactivate or destroy components, or load a scene, and
 * then look at what the registry holds. The text tests set a label from strings or characters and
 * use its Version to tell whether the content was taken as a change.
 */
using Brisvane.Engine;
using Brisvane.Engine.Rendering;
using Brisvane.Engine.Save;

namespace Brisvane.Engine.Tests.Rendering;

public sealed class RenderRegistryTests : IDisposable
{
    private readonly GameHost _host = new(new MemoryPreferenceStore(), new SeededRandom(7));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Components_are_listed_only_while_enabled_and_active()
    {
        RenderRegistry registry = RenderRegistry.For(_host);
        SceneObject parent = _host.ActiveScene.CreateObject("parent");
        // Both components sit on a child, so the SetActive and Destroy calls on the parent below
        // test what is passed down the hierarchy.
        SceneObject child = _host.ActiveScene.CreateObject("child", parent.Transform);
        MeshRenderer mesh = child.AddComponent<MeshRenderer>();
        BlobShadow shadow = child.AddComponent<BlobShadow>();
        Assert.True(registry.Meshes.Contains(mesh));
        Assert.True(registry.Shadows.Contains(shadow));

        mesh.Enabled = false;
        Assert.False(registry.Meshes.Contains(mesh));
        // Disabling one component must not unlist its neighbour on the same object.
        Assert.True(registry.Shadows.Contains(shadow));

        mesh.Enabled = true;
        parent.SetActive(false);
        // Both components are still enabled themselves; an inactive parent is enough to take them
        // off the lists.
        Assert.Equal(0, registry.Meshes.Count);
        Assert.Equal(0, registry.Shadows.Count);

        parent.SetActive(true);
        Assert.Equal(1, registry.Meshes.Count);

        parent.Destroy();
        Assert.Equal(1, registry.Meshes.Count); // destroy is deferred to the end of the frame
        _host.RunFrame(1 / 60.0);
        Assert.Equal(0, registry.Meshes.Count);
        Assert.Equal(0, registry.Shadows.Count);
    }

    [Fact]
    public void Removing_from_the_middle_keeps_every_other_item_reachable()
    {
        RenderRegistry registry = RenderRegistry.For(_host);
        var meshes = new List<MeshRenderer>();
        for (int i = 0; i < 40; i++)
        {
            meshes.Add(_host.ActiveScene.CreateObject("m" + i).AddComponent<MeshRenderer>());
        }

        // Disables 0, 3, ... 39, which is 14 of 40 and includes both the first and the last item.
        for (int i = 0; i < 40; i += 3)
        {
            meshes[i].Enabled = false;
        }

        var listed = new HashSet<MeshRenderer>();
        foreach (MeshRenderer m in registry.Meshes.AsSpan())
        {
            // Add returns false for an item seen before, so a mesh listed twice fails here.
            Assert.True(listed.Add(m));
        }

        for (int i = 0; i < 40; i++)
        {
            Assert.Equal(i % 3 != 0, listed.Contains(meshes[i]));
            // Contains is checked as well as the span, because a removal that moves items could
            // leave the two disagreeing.
            Assert.Equal(i % 3 != 0, registry.Meshes.Contains(meshes[i]));
        }
    }

    [Fact]
    public void Every_kind_of_render_component_registers_and_unloading_the_scene_clears_all_lists()
    {
        RenderRegistry registry = RenderRegistry.For(_host);
        SceneObject obj = _host.ActiveScene.CreateObject("all");
        obj.AddComponent<MeshRenderer>();
        obj.AddComponent<BlobShadow>();
        obj.AddComponent<FollowCamera>();
        obj.AddComponent<WorldBar>();
        obj.AddComponent<WorldText>();
        obj.AddComponent<ParticleEmitter>();
        // One entry for each of the six components; the host is new, so nothing else adds to the
        // sum.
        Assert.Equal(6, registry.Meshes.Count + registry.Shadows.Count + registry.Cameras.Count + registry.Bars.Count + registry.Texts.Count + registry.Emitters.Count);
        Assert.NotNull(registry.MainCamera);

        _host.LoadScene("next", static _ => { });
        // No frame runs after LoadScene, so the old scene's components must be gone by the time it
        // returns.
        Assert.Equal(0, registry.Meshes.Count + registry.Shadows.Count + registry.Cameras.Count + registry.Bars.Count + registry.Texts.Count + registry.Emitters.Count);
        Assert.Null(registry.MainCamera);
        // The registry belongs to the host and outlives the scene, so a reference held across a
        // load stays the current one.
        Assert.Same(registry, RenderRegistry.For(_host));
    }

    /// <summary>
    /// The cases cover empty text, plain ASCII, and characters of two and three UTF-8 bytes, where
    /// 9 characters become 16 bytes. Each goes through both setters.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("+125", false)]
    [InlineData("Крит ×2 ✓", false)]
    [InlineData("", true)]
    [InlineData("+125", true)]
    [InlineData("Крит ×2 ✓", true)]
    public void World_text_keeps_a_zero_terminated_utf8_copy(string text, bool fromChars)
    {
        WorldText label = _host.ActiveScene.CreateObject("t").AddComponent<WorldText>();
        label.Text = "a much longer text than the next one, to leave stale bytes behind";
        Span<char> chars = stackalloc char[text.Length];
        text.CopyTo(chars);
        if (fromChars)
        {
            label.SetText(chars);
        }
        else
        {
            label.Text = text;
        }

        int version = label.Version;

        // The same text again, either way: no re-encode.
        label.Text = text;
        label.SetText(chars);
        Assert.Equal(version, label.Version);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(text), label.Utf8.ToArray());
        // The terminator lies just past the reported length. The longer text set earlier filled
        // that position, so it must be written anew for each shorter text.
        Assert.Equal(0, label.Utf8Buffer[label.Utf8.Length]);
        Assert.Equal(text, label.Text);
        Assert.True(label.Chars.SequenceEqual(text));
    }

    [Fact]
    public void World_text_set_from_characters_allocates_nothing_once_its_buffers_fit()
    {
        WorldText label = _host.ActiveScene.CreateObject("t").AddComponent<WorldText>();
        Span<char> chars = stackalloc char[8];
        // Eight characters size the buffers before measuring; the loop writes three at most, so
        // they never need to grow.
        label.SetText("00000000");
        int version = label.Version;

        // This counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            i.TryFormat(chars, out int length);
            label.SetText(chars[..length]);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Each number differs from the text before it, so all 1000 calls count as changes.
        Assert.Equal(version + 1000, label.Version);
        Assert.Equal("999"u8.ToArray(), label.Utf8.ToArray());
    }
}
