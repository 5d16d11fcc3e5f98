/*
 * Runs AssetLoader against real JSON files in a temporary folder and against templates registered
 * in code. A test writes an asset's file, starts a load, lets Pump run host frames until the task
 * ends, and only then awaits it for the result or the exception. The frames must come first,
 * because a plain await would leave nothing to drive the host. xUnit builds a new instance for
 * each test case, so host, loader and folder are fresh each time and Dispose removes them.
 */
using System.Diagnostics;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Logging;

namespace Brisvane.Engine.Tests.Assets;

public sealed class AssetLoaderTests : IDisposable
{
    /// <summary>
    /// The last folder must be called "content", since the expected messages start with
    /// "content/Speed.json". The GUID folder above it keeps test cases apart.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brisvane-assets-" + Guid.NewGuid().ToString("N"), "content");
    private readonly GameHost _host = TestHost.Create();
    private readonly AssetLoader _loader;

    public AssetLoaderTests()
    {
        Directory.CreateDirectory(_root);
        _loader = new AssetLoader(_host, _root);
        _loader.RegisterDataAsset<SpeedSettings>("Speed");
        _loader.RegisterDataAsset<OtherAsset>("Other");
        _loader.RegisterDataAsset<Route>("Route");
        _loader.RegisterTemplate("Crate", static (scene, parent) =>
        {
            SceneObject crate = scene.CreateObject("Crate", parent);
            crate.AddComponent<Marker>();
            return crate;
        });
        // Ignores the parent it is handed, so its object starts without one. This lets a test
        // check that Instantiate itself puts the object under the requested parent.
        _loader.RegisterTemplate("Careless", static (scene, _) => scene.CreateObject("Careless"));
    }

    public void Dispose()
    {
        _host.Dispose();
        // The parent of _root is the GUID folder, so the recursive delete takes both levels.
        Directory.Delete(Path.GetDirectoryName(_root)!, recursive: true);
    }

    public enum Gear
    {
        Low = 0,
        High = 1,
    }

    public sealed class SpeedSettings : IValidatable
    {
        /// <summary>
        /// The lower-case field names are the JSON keys, and they are also the names expected in
        /// error messages.
        /// </summary>
        public float speed;

        public Gear gear;

        /// <summary>
        /// Starts empty, so a file may leave the steps out and still load.
        /// </summary>
        public int[] steps = [];

        /// <summary>
        /// Kept out of the JSON because it records how the check ran and is no part of the asset.
        /// </summary>
        [System.Text.Json.Serialization.JsonIgnore]
        public int CheckedOnThread { get; private set; }

        /// <summary>
        /// Records the thread it runs on so that a test can compare it with the game thread. The
        /// bound excludes zero, so a speed of 0 fails, and so does a file that leaves speed at its
        /// default.
        /// </summary>
        public void Validate()
        {
            CheckedOnThread = Environment.CurrentManagedThreadId;
            if (speed <= 0)
            {
                throw new AssetFieldException(nameof(speed), "must be positive");
            }
        }
    }

    /// <summary>
    /// A registered type unrelated to SpeedSettings, for the cases where an address exists but
    /// holds the wrong type.
    /// </summary>
    public sealed class OtherAsset
    {
        public int a;
    }

    /// <summary>Names a template and a data asset by address.</summary>
    public sealed class Route : IAssetReferences
    {
        /// <summary>
        /// Without this attribute a missing crate would quietly stay an empty string. The settings
        /// field has a usable default and may be left out.
        /// </summary>
        [System.Text.Json.Serialization.JsonRequired]
        public string crate = "";

        public string settings = "Speed";

        /// <summary>
        /// Pairs each address with the name of its field, which is how an error can point at
        /// "crate" or "settings". The factory used, Template or Data, states the kind the address
        /// must have.
        /// </summary>
        public IEnumerable<AssetReference> References() =>
            [AssetReference.Template(nameof(crate), crate), AssetReference.Data<SpeedSettings>(nameof(settings), settings)];
    }

    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// Replaces a file that is already there, which lets one test load two versions of the same
    /// address.
    /// </summary>
    private void Write(string address, string json) => File.WriteAllText(Path.Combine(_root, address + ".json"), json);

    /// <summary>Runs frames until the task is done (the file read finishes on another thread).</summary>
    private int Pump(Task task)
    {
        // Gives up after ten seconds of real time, so a stuck load fails the test and doesn't hang
        // it. Returns the number of frames run, which is 0 for a task that was already complete. A
        // faulted or cancelled task also counts as completed and its exception isn't thrown here,
        // so callers must still await the task.
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!task.IsCompleted)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the load never completed");
            _host.RunFrame(TestHost.Frame);
            frames++;
            // Sleeps only while work remains, giving the reading thread time between frames.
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
        // The comment and the trailing commas are deliberate: hand-written files with either must
        // load.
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

        // The load may not finish inside Run, so at least one frame has to pass before the routine
        // resumes.
        Assert.False(routine.IsCompleted);
        Assert.True(Pump(routine) >= 1);
        await routine;
        Assert.Equal(gameThread, resumedOn);
        // Validate must have run on the game thread too, not on the thread that read the file.
        Assert.Equal(gameThread, loaded!.CheckedOnThread);
        Assert.Equal(2.5f, loaded!.speed);
        Assert.Equal([1, 2, 3], loaded.steps);
    }

    [Fact]
    public async Task A_missing_file_names_the_file()
    {
        using CapturingLogSink log = CapturingLogSink.Capture(allThreads: true);
        // No file was written for this address, so the read itself fails.
        Task<SpeedSettings?> load = _loader.LoadAsync<SpeedSettings>("Speed");
        Pump(load);

        AssetLoadException e = await Assert.ThrowsAsync<AssetLoadException>(() => load);
        Assert.StartsWith("content/Speed.json: file not found", e.Message, StringComparison.Ordinal);

        Task<SpeedSettings?> tried = _loader.TryLoadAsync<SpeedSettings>("Speed");
        Pump(tried);
        Assert.Null(await tried);
        // Counts over both loads: the throwing LoadAsync and the TryLoadAsync that returned null
        // leave one error naming the folder between them.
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
        // The closing quote is left out of the prefix, so a path that goes on after the field
        // name, such as an index, matches as well.
        Assert.StartsWith($"content/Speed.json: field '{field}", e.Message, StringComparison.Ordinal);
        Assert.Contains($"(line {line})", e.Message, StringComparison.Ordinal);
    }

    /// <summary>Values the stock reader takes without a word, each of which would reach play as a number nobody wrote.</summary>
    [Theory]
    [InlineData("{\"speed\": 1e39}", "speed", "1e39 is too large")]
    [InlineData("{\"speed\": -1e39}", "speed", "-1e39 is too large")]
    [InlineData("{\"speed\": 1, \"gear\": 2}", "gear", "2 is not a known Gear: Low, High")]
    [InlineData("{\"speed\": 1, \"gear\": \"high\"}", "gear", "\"high\" is not a known Gear")]
    [InlineData("{\"speed\": 1, \"gear\": \"Low, High\"}", "gear", "\"Low, High\" is not a known Gear")]
    [InlineData("{\"speed\": 1, \"gear\": \"1\"}", "gear", "\"1\" is not a known Gear")]
    [InlineData("{\"speed\": true}", "speed", "true is not a number")]
    [InlineData("{\"speed\": 1, \"steps\": [1, 2.5]}", "steps[1]", "2.5 is not a whole number")]
    public async Task A_value_of_the_wrong_kind_is_refused_and_quoted(string json, string field, string said)
    {
        Write("Speed", json);
        Task<SpeedSettings?> load = _loader.LoadAsync<SpeedSettings>("Speed");
        Pump(load);

        AssetLoadException e = await Assert.ThrowsAsync<AssetLoadException>(() => load);
        Assert.StartsWith($"content/Speed.json: field '{field}' (line 1): {said}", e.Message, StringComparison.Ordinal);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public async Task Enums_load_by_their_name_or_a_number_they_define()
    {
        Write("Speed", """{ "speed": 1, "gear": "High" }""");
        Write("Other", """{ "a": 1 }""");
        Task<SpeedSettings?> named = _loader.LoadAsync<SpeedSettings>("Speed");
        Pump(named);
        Assert.Equal(Gear.High, (await named)!.gear);

        // The number 1 is the value Gear gives to High, so both spellings must load as the same
        // member.
        Write("Speed", """{ "speed": 1, "gear": 1 }""");
        Task<SpeedSettings?> numbered = _loader.LoadAsync<SpeedSettings>("Speed");
        Pump(numbered);
        Assert.Equal(Gear.High, (await numbered)!.gear);
    }

    /// <summary>An address in a data asset must name something registered, of the kind the field needs.</summary>
    [Theory]
    [InlineData("Crate", "Speed", null, null)]
    [InlineData("Barrel", "Speed", "crate", "'Barrel' names no registered template.")]
    [InlineData("Speed", "Speed", "crate", "'Speed' is a data asset of type SpeedSettings, not a scene-object template.")]
    [InlineData("Crate", "Crate", "settings", "'Crate' is a scene-object template; a data asset of type SpeedSettings is needed.")]
    [InlineData("Crate", "Other", "settings", "'Other' is a data asset of type OtherAsset; one of type SpeedSettings is needed.")]
    [InlineData("Crate", "Nowhere", "settings", "'Nowhere' names no registered data asset (one of type SpeedSettings is needed).")]
    public async Task Addresses_in_a_data_asset_must_name_what_their_field_needs(string crate, string settings, string? field, string? said)
    {
        // With two dollar signs, single braces are plain JSON and double braces insert the values.
        // Only Route.json is written, yet the first row must load, so an address is checked
        // against what is registered and not by reading the file it names.
        Write("Route", $$"""{ "crate": "{{crate}}", "settings": "{{settings}}" }""");
        Task<Route?> load = _loader.LoadAsync<Route>("Route");
        Pump(load);

        // A null field marks the row that must load; the others expect the exact message.
        if (field is null)
        {
            Assert.Equal(crate, (await load)!.crate);
            return;
        }

        AssetLoadException e = await Assert.ThrowsAsync<AssetLoadException>(() => load);
        Assert.Equal($"content/Route.json: field '{field}': {said}", e.Message);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public async Task A_required_field_left_out_is_named_not_just_its_record()
    {
        // Only settings is present. The error must carry the missing field's own name, not the
        // path of the object around it.
        Write("Route", "{\n  \"settings\": \"Speed\"\n}");
        Task<Route?> load = _loader.LoadAsync<Route>("Route");
        Pump(load);

        AssetLoadException e = await Assert.ThrowsAsync<AssetLoadException>(() => load);
        Assert.Equal("crate", e.Field);
        Assert.EndsWith(": is missing.", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_failed_check_names_the_file_and_the_field()
    {
        // Zero is the edge of the allowed range. The message joins the file, the field and the
        // text thrown by Validate, with no line number.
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
        // "Crate" is a template, so asking for it as data gives null, and the count below shows
        // that no handle is left live by the attempt.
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
        // WhenAll faults when either load does; WhenAny around it completes without a fault of its
        // own once both have ended. Each task is then awaited separately for its own exception.
        Pump(Task.WhenAny(Task.WhenAll(notTemplate, unknown)));

        Assert.Contains("not a scene-object template", (await Assert.ThrowsAsync<AssetLoadException>(() => notTemplate)).Message, StringComparison.Ordinal);
        Assert.Contains("'Nowhere'", (await Assert.ThrowsAsync<AssetLoadException>(() => unknown)).Message, StringComparison.Ordinal);
        // No frames are pumped for this call, so the address must be refused without waiting for
        // one.
        await Assert.ThrowsAsync<ArgumentException>(() => _loader.LoadAsync("../secrets"));
    }

    [Fact]
    public async Task A_template_loads_in_a_later_frame_and_instantiates_under_a_parent()
    {
        Transform parent = _host.ActiveScene.CreateObject("Parent").Transform;
        Task<TemplateHandle> load = _loader.LoadTemplateAsync("Crate");
        // A template needs no file, but its load still may not complete before a frame has run.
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
        // Three objects came from one handle: the count follows handles, not instances.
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
        // The second release must do nothing, leaving the count at 0 and not below it.
        _loader.Release(handle);

        Assert.True(handle.IsReleased);
        Assert.Equal(0, _loader.LiveTemplateHandles);
        Assert.Throws<InvalidOperationException>(() => _loader.Instantiate(handle, parent));
        // Runs a frame before the check, so that a destruction put off until the frame would show.
        _host.RunFrame(TestHost.Frame);
        Assert.False(made.IsDestroyed);

        SceneObject once = await PumpAndGet(_loader.InstantiateAsync("Crate", parent));
        Assert.Same(parent, once.Transform.Parent);
        // InstantiateAsync takes a handle of its own and must have given it back by the time it
        // completes.
        Assert.Equal(0, _loader.LiveTemplateHandles);
    }

    [Fact]
    public async Task Instantiating_under_a_destroyed_parent_fails()
    {
        SceneObject parent = _host.ActiveScene.CreateObject("Parent");
        Task<SceneObject> pending = _loader.InstantiateAsync("Crate", parent.Transform);
        // The parent is alive when the call is made and gone before the load ends, so it has to be
        // checked at the moment of instantiating. The handle must be released on this failing path
        // too.
        parent.Destroy();
        Pump(pending);

        await Assert.ThrowsAsync<InvalidOperationException>(() => pending);
        Assert.Equal(0, _loader.LiveTemplateHandles);
    }

    /// <summary>
    /// Pumps before awaiting, then lets the await return the result or rethrow the load's
    /// exception.
    /// </summary>
    private async Task<T> PumpAndGet<T>(Task<T> task)
    {
        Pump(task);
        return await task;
    }
}
