using System.Diagnostics;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Logging;

namespace Brisvane.Engine.Tests.Assets;

public sealed class AssetLoaderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brisvane-assets-" + Guid.NewGuid().ToString("N"), "content");
    private readonly GameHost _host = TestHost.Create();
    private readonly AssetLoader _loader;

    public AssetLoaderTests()
    {
        Directory.CreateDirectory(_root);
        _loader = new AssetLoader(_host, _root);
        _loader.RegisterDataAsset<SpeedSettings>("Speed");
        _loader.RegisterDataAsset<OtherAsset>("Other");
        _loader.RegisterTemplate("Crate", static (scene, parent) =>
        {
            SceneObject crate = scene.CreateObject("Crate", parent);
            crate.AddComponent<Marker>();
            return crate;
        });
        _loader.RegisterTemplate("Careless", static (scene, _) => scene.CreateObject("Careless"));
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(Path.GetDirectoryName(_root)!, recursive: true);
    }

    public sealed class SpeedSettings : IValidatable
    {
        public float speed;

        public int[] steps = [];

        [System.Text.Json.Serialization.JsonIgnore]
        public int CheckedOnThread { get; private set; }

        public void Validate()
        {
            CheckedOnThread = Environment.CurrentManagedThreadId;
            if (speed <= 0)
            {
                throw new AssetFieldException(nameof(speed), "must be positive");
            }
        }
    }

    public sealed class OtherAsset
    {
        public int a;
    }

    private sealed class Marker : Component
    {
    }

    private void Write(string address, string json) => File.WriteAllText(Path.Combine(_root, address + ".json"), json);

    /// <summary>Runs frames until the task is done (the file read finishes on another thread).</summary>
    private int Pump(Task task)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!task.IsCompleted)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the load never completed");
            _host.RunFrame(TestHost.Frame);
            frames++;
            if (!task.IsCompleted)
            {
                Thread.Sleep(1);
            }
        }

        return frames;
    }

    [Fact]
    public async Task A_data_asset_loads_and_its_routine_resumes_on_the_game_thread()
    {
        Write("Speed", """
            {
              // authored by hand
              "speed": 2.5,
              "steps": [1, 2, 3],
            }
            """);
        int gameThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        SpeedSettings? loaded = null;

        Task routine = _host.Run(async () =>
        {
            loaded = await _loader.LoadAsync<SpeedSettings>("Speed");
            resumedOn = Environment.CurrentManagedThreadId;
        });

        Assert.False(routine.IsCompleted);
        Assert.True(Pump(routine) >= 1);
        await routine;
        Assert.Equal(gameThread, resumedOn);
        Assert.Equal(gameThread, loaded!.CheckedOnThread);
        Assert.Equal(2.5f, loaded!.speed);
        Assert.Equal([1, 2, 3], loaded.steps);
    }

    [Fact]
    public async Task A_missing_file_names_the_file()
    {
        using CapturingLogSink log = CapturingLogSink.Capture(allThreads: true);
        Task<SpeedSettings?> load = _loader.LoadAsync<SpeedSettings>("Speed");
        Pump(load);

        AssetLoadException e = await Assert.ThrowsAsync<AssetLoadException>(() => load);
        Assert.StartsWith("content/Speed.json: file not found", e.Message, StringComparison.Ordinal);

        Task<SpeedSettings?> tried = _loader.TryLoadAsync<SpeedSettings>("Speed");
        Pump(tried);
        Assert.Null(await tried);
        Assert.Equal(1, log.Count(LogLevel.Error, _root));
    }

    [Theory]
    [InlineData("{\"speed\": \"fast\"}", "speed", 1)]
    [InlineData("{\n  \"speed\": 1,\n  \"steps\": [1, 2, \"x\"]\n}", "steps[2]", 3)]
    [InlineData("{\n  \"speed\": 1,\n  \"sped\": 2\n}", "sped", 3)]
    [InlineData("{\n  \"speed\": 1,\n  \"steps\": [1, 2\n", "steps", 4)]
    public async Task Malformed_json_names_the_file_the_field_and_the_line(string json, string field, int line)
    {
        Write("Speed", json);
        Task<SpeedSettings?> load = _loader.LoadAsync<SpeedSettings>("Speed");
        Pump(load);

        AssetLoadException e = await Assert.ThrowsAsync<AssetLoadException>(() => load);
        Assert.StartsWith($"content/Speed.json: field '{field}", e.Message, StringComparison.Ordinal);
        Assert.Contains($"(line {line})", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_failed_check_names_the_file_and_the_field()
    {
        Write("Speed", """{ "speed": 0 }""");
        Task<SpeedSettings?> load = _loader.LoadAsync<SpeedSettings>("Speed");
        Pump(load);

        AssetLoadException e = await Assert.ThrowsAsync<AssetLoadException>(() => load);
        Assert.Equal("content/Speed.json: field 'speed': must be positive", e.Message);
        Assert.Equal("speed", e.Field);
    }

    [Fact]
    public async Task An_asset_of_another_type_than_expected_gives_nothing()
    {
        Write("Other", """{ "a": 1 }""");
        Task<SpeedSettings?> data = _loader.LoadAsync<SpeedSettings>("Other");
        Task<SpeedSettings?> template = _loader.LoadAsync<SpeedSettings>("Crate");
        Pump(Task.WhenAll(data, template));

        Assert.Null(await data);
        Assert.Null(await template);
        Assert.Equal(0, _loader.LiveTemplateHandles);
    }

    [Fact]
    public async Task A_data_asset_is_not_a_template_and_unknown_addresses_fail_clearly()
    {
        Task<TemplateHandle> notTemplate = _loader.LoadTemplateAsync("Speed");
        Task<object?> unknown = _loader.LoadAsync("Nowhere");
        Pump(Task.WhenAny(Task.WhenAll(notTemplate, unknown)));

        Assert.Contains("not a scene-object template", (await Assert.ThrowsAsync<AssetLoadException>(() => notTemplate)).Message, StringComparison.Ordinal);
        Assert.Contains("'Nowhere'", (await Assert.ThrowsAsync<AssetLoadException>(() => unknown)).Message, StringComparison.Ordinal);
        await Assert.ThrowsAsync<ArgumentException>(() => _loader.LoadAsync("../secrets"));
    }

    [Fact]
    public async Task A_template_loads_in_a_later_frame_and_instantiates_under_a_parent()
    {
        Transform parent = _host.ActiveScene.CreateObject("Parent").Transform;
        Task<TemplateHandle> load = _loader.LoadTemplateAsync("Crate");
        Assert.False(load.IsCompleted);
        Assert.True(Pump(load) >= 1);
        TemplateHandle handle = await load;

        SceneObject a = _loader.Instantiate(handle, parent);
        SceneObject b = _loader.Instantiate(handle, parent);
        SceneObject loose = _loader.Instantiate(handle);

        Assert.Same(parent, a.Transform.Parent);
        Assert.Equal([a.Transform, b.Transform], parent.Children);
        Assert.NotNull(a.GetComponent<Marker>());
        Assert.Null(loose.Transform.Parent);
        Assert.Same(_host.ActiveScene, loose.Scene);
        Assert.Equal(1, _loader.LiveTemplateHandles);

        TemplateHandle careless = await PumpAndGet(_loader.LoadTemplateAsync("Careless"));
        Assert.Same(parent, _loader.Instantiate(careless, parent).Transform.Parent);
    }

    [Fact]
    public async Task Released_templates_cannot_instantiate_and_their_objects_stay()
    {
        Transform parent = _host.ActiveScene.CreateObject("Parent").Transform;
        TemplateHandle handle = await PumpAndGet(_loader.LoadTemplateAsync("Crate"));
        SceneObject made = _loader.Instantiate(handle, parent);

        _loader.Release(handle);
        _loader.Release(handle);

        Assert.True(handle.IsReleased);
        Assert.Equal(0, _loader.LiveTemplateHandles);
        Assert.Throws<InvalidOperationException>(() => _loader.Instantiate(handle, parent));
        _host.RunFrame(TestHost.Frame);
        Assert.False(made.IsDestroyed);

        SceneObject once = await PumpAndGet(_loader.InstantiateAsync("Crate", parent));
        Assert.Same(parent, once.Transform.Parent);
        Assert.Equal(0, _loader.LiveTemplateHandles);
    }

    [Fact]
    public async Task Instantiating_under_a_destroyed_parent_fails()
    {
        SceneObject parent = _host.ActiveScene.CreateObject("Parent");
        Task<SceneObject> pending = _loader.InstantiateAsync("Crate", parent.Transform);
        parent.Destroy();
        Pump(pending);

        await Assert.ThrowsAsync<InvalidOperationException>(() => pending);
        Assert.Equal(0, _loader.LiveTemplateHandles);
    }

    private async Task<T> PumpAndGet<T>(Task<T> task)
    {
        Pump(task);
        return await task;
    }
}
