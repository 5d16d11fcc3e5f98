using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Brisvane.Engine.Async;
using Brisvane.Engine.Logging;

namespace Brisvane.Engine.Assets;

/// <summary>
/// Loads assets by address, asynchronously. Data assets are JSON files <c>content/&lt;address&gt;.json</c>,
/// read off the game thread and deserialized on it into the type registered for the address, then checked
/// (<see cref="IValidatable"/>). Templates are code builders registered under an address; loading one gives a
/// <see cref="TemplateHandle"/> in a later frame, which instantiates scene objects and is released when no
/// longer needed. Every load completes on the game thread.
/// </summary>
public sealed class AssetLoader
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly GameHost _host;
    private readonly string _shownRoot;

    /// <param name="contentRoot">Folder of the data files; by default <c>content</c> beside the binaries.</param>
    public AssetLoader(GameHost host, string? contentRoot = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        ContentRoot = Path.GetFullPath(contentRoot ?? DefaultContentRoot);
        _shownRoot = Path.GetFileName(Path.TrimEndingDirectorySeparator(ContentRoot));
    }

    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public string ContentRoot { get; }

    /// <summary>Template handles loaded and not yet released.</summary>
    public int LiveTemplateHandles { get; private set; }

    /// <summary>Declares that <paramref name="address"/> is a data asset of type <typeparamref name="T"/>.</summary>
    public void RegisterDataAsset<T>(string address)
        where T : class => Register(address, new Entry(typeof(T), null));

    /// <summary>
    /// Declares a scene-object template. <paramref name="build"/> creates the object in the given scene,
    /// under the given parent when there is one, and returns it.
    /// </summary>
    public void RegisterTemplate(string address, Func<Scene, Transform?, SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Register(address, new Entry(null, build));
    }

    public bool IsRegistered(string address) => _entries.ContainsKey(address);

    /// <summary>The file a data address reads, as messages show it (for example "content/ProgressionSO.json").</summary>
    public string ShownPath(string address) => _shownRoot + "/" + address + ".json";

    /// <summary>
    /// Loads whatever is registered under the address: the data asset, or a <see cref="TemplateHandle"/> for a
    /// template (release it). Fails with an <see cref="AssetLoadException"/> naming the file and the field.
    /// </summary>
    public async Task<object?> LoadAsync(string address)
    {
        Entry entry = Find(address);
        if (entry.Build is not null)
        {
            return await LoadTemplateAsync(address);
        }

        return await LoadDataAsync(address, entry.DataType!);
    }

    /// <summary>
    /// Loads the asset and gives it as <typeparamref name="T"/>, or null when the address holds something of
    /// another type (a template loaded this way is released again at once).
    /// </summary>
    public async Task<T?> LoadAsync<T>(string address)
        where T : class
    {
        object? asset = await LoadAsync(address);
        if (asset is T typed)
        {
            return typed;
        }

        if (asset is TemplateHandle handle)
        {
            Release(handle);
        }

        return null;
    }

    /// <summary>As <see cref="LoadAsync{T}"/>, but a failed load is logged as an error and gives null.</summary>
    public async Task<T?> TryLoadAsync<T>(string address)
        where T : class
    {
        try
        {
            return await LoadAsync<T>(address);
        }
        catch (AssetLoadException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Loads a template; completes in a later frame. Fails clearly when the address is a data asset.</summary>
    public async Task<TemplateHandle> LoadTemplateAsync(string address)
    {
        Entry entry = Find(address);
        if (entry.Build is null)
        {
            throw new AssetLoadException(address, ShownPath(address), null, $"'{address}' is a data asset ({entry.DataType!.Name}), not a scene-object template.");
        }

        await _host.Waits.NextFrame();
        await new MainThreadHop(_host.Context, alwaysHop: false);
        LiveTemplateHandles++;
        return new TemplateHandle(address, entry.Build);
    }

    /// <summary>
    /// Loads a template in the calling frame, for a caller that must make its object within the same call (a quest
    /// card made inside the press that claimed the last one). Templates are built in code, so nothing is read.
    /// </summary>
    public TemplateHandle LoadTemplateNow(string address)
    {
        Entry entry = Find(address);
        if (entry.Build is null)
        {
            throw new AssetLoadException(address, ShownPath(address), null, $"'{address}' is a data asset ({entry.DataType!.Name}), not a scene-object template.");
        }

        LiveTemplateHandles++;
        return new TemplateHandle(address, entry.Build);
    }

    /// <summary>Creates a scene object from a loaded template, under <paramref name="parent"/> (in its scene) or as a root of the active scene.</summary>
    public SceneObject Instantiate(TemplateHandle template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsReleased)
        {
            throw new InvalidOperationException($"Cannot instantiate {template}: it was released.");
        }

        if (parent is not null && (parent.SceneObject.IsDestroyed || parent.SceneObject.IsDestroyPending))
        {
            throw new InvalidOperationException($"Cannot instantiate '{template.Address}' under '{parent.SceneObject.Name}': the parent is destroyed.");
        }

        Scene scene = parent?.SceneObject.Scene ?? _host.ActiveScene;
        SceneObject created = template.Build(scene, parent)
            ?? throw new InvalidOperationException($"The builder of template '{template.Address}' returned nothing.");
        if (parent is not null && created.Transform.Parent != parent)
        {
            created.Transform.SetParent(parent);
        }

        return created;
    }

    /// <summary>Creates a scene object from a template at a world position and rotation.</summary>
    public SceneObject Instantiate(TemplateHandle template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject created = Instantiate(template, parent);
        created.Transform.Position = position;
        created.Transform.Rotation = rotation;
        return created;
    }

    /// <summary>Loads the template, creates one object from it and releases the template again.</summary>
    public async Task<SceneObject> InstantiateAsync(string address, Transform? parent = null)
    {
        TemplateHandle handle = await LoadTemplateAsync(address);
        try
        {
            return Instantiate(handle, parent);
        }
        finally
        {
            Release(handle);
        }
    }

    /// <summary>Releases a loaded template. Objects made from it stay; the handle can no longer instantiate. Releasing twice does nothing.</summary>
    public void Release(TemplateHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (handle.IsReleased)
        {
            return;
        }

        handle.IsReleased = true;
        LiveTemplateHandles--;
    }

    private async Task<object> LoadDataAsync(string address, Type type)
    {
        string path = Path.Combine(ContentRoot, address + ".json");
        string shown = ShownPath(address);
        byte[] bytes;
        try
        {
            // Headless runs read on the game thread so a seeded run loads in the same frame every time,
            // however fast the frames go; with a window the read stays off the game thread.
            bytes = _host.Headless ? File.ReadAllBytes(path) : await File.ReadAllBytesAsync(path).ConfigureAwait(false);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            await new MainThreadHop(_host.Context, alwaysHop: true);
            throw new AssetLoadException(address, shown, null, $"{shown}: file not found (looked for {path}).", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await new MainThreadHop(_host.Context, alwaysHop: true);
            throw new AssetLoadException(address, shown, null, $"{shown}: cannot be read: {e.Message}", e);
        }

        // Deserialize on the game thread: the asset's constructors and checks may touch game code.
        await new MainThreadHop(_host.Context, alwaysHop: true);
        return Parse(address, type, shown, bytes);
    }

    /// <summary>
    /// Reads a data asset now, on the calling thread, with the same checks and messages as <see cref="LoadAsync"/>:
    /// for template builders, which build at once and may need authored settings of their own.
    /// </summary>
    public T LoadDataNow<T>(string address)
        where T : class
    {
        Entry entry = Find(address);
        if (entry.DataType is null || !typeof(T).IsAssignableFrom(entry.DataType))
        {
            throw new AssetLoadException(address, ShownPath(address), null, $"'{address}' is not a data asset of type {typeof(T).Name}.");
        }

        string path = Path.Combine(ContentRoot, address + ".json");
        string shown = ShownPath(address);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new AssetLoadException(address, shown, null, $"{shown}: file not found (looked for {path}).", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(address, shown, null, $"{shown}: cannot be read: {e.Message}", e);
        }

        return (T)Parse(address, entry.DataType, shown, bytes);
    }

    private object Parse(string address, Type type, string shown, byte[] bytes)
    {
        object? value;
        try
        {
            value = JsonSerializer.Deserialize(bytes, type, ContentJson.Options);
        }
        catch (JsonException e)
        {
            string message = ContentJsonFault.Message(shown, e, bytes, type, out string? field);
            throw new AssetLoadException(address, shown, field, message, e);
        }
        catch (NotSupportedException e)
        {
            throw new AssetLoadException(address, shown, null, $"{shown}: {type.Name} cannot be read from JSON: {e.Message}", e);
        }

        if (value is null)
        {
            throw new AssetLoadException(address, shown, null, $"{shown}: holds null; expected {type.Name}.");
        }

        if (value is IValidatable validatable)
        {
            try
            {
                validatable.Validate();
            }
            catch (AssetFieldException e)
            {
                throw new AssetLoadException(address, shown, e.Field, $"{shown}: {e.Message}", e);
            }
            catch (ArgumentException e) when (e.ParamName is not null)
            {
                throw new AssetLoadException(address, shown, e.ParamName, $"{shown}: field '{e.ParamName}': {e.Message}", e);
            }
            catch (Exception e) when (e is not AssetLoadException)
            {
                throw new AssetLoadException(address, shown, null, $"{shown}: {e.Message}", e);
            }
        }

        if (value is IAssetReferences referencing)
        {
            CheckReferences(address, shown, referencing);
        }

        return value;
    }

    /// <summary>Every address the asset holds names a registered asset of the kind it asks for.</summary>
    private void CheckReferences(string address, string shown, IAssetReferences asset)
    {
        foreach (AssetReference reference in asset.References())
        {
            string? problem = null;
            if (!_entries.TryGetValue(reference.Address, out Entry? entry))
            {
                problem = reference.DataType is null ? "names no registered template" : $"names no registered data asset (one of type {reference.DataType.Name} is needed)";
            }
            else if (reference.DataType is null && entry.Build is null)
            {
                problem = $"is a data asset of type {entry.DataType!.Name}, not a scene-object template";
            }
            else if (reference.DataType is { } needed && (entry.DataType is null || !needed.IsAssignableFrom(entry.DataType)))
            {
                problem = entry.DataType is null
                    ? $"is a scene-object template; a data asset of type {needed.Name} is needed"
                    : $"is a data asset of type {entry.DataType.Name}; one of type {needed.Name} is needed";
            }

            if (problem is not null)
            {
                throw new AssetLoadException(address, shown, reference.Field, $"{shown}: field '{reference.Field}': '{reference.Address}' {problem}.");
            }
        }
    }

    private void Register(string address, Entry entry)
    {
        CheckAddress(address);
        if (!_entries.TryAdd(address, entry))
        {
            throw new ArgumentException($"An asset is already registered under address '{address}'.", nameof(address));
        }
    }

    private Entry Find(string address)
    {
        CheckAddress(address);
        return _entries.TryGetValue(address, out Entry? entry)
            ? entry
            : throw new AssetLoadException(address, null, null, $"No asset is registered under address '{address}'.");
    }

    /// <summary>Addresses are relative names such as "ProgressionSO" or "Enemies/Common": never a way out of the content folder.</summary>
    private static void CheckAddress(string address)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        if (Path.IsPathRooted(address) || address.Contains('\\') || address.Split('/').Any(static s => s is "" or "." or ".."))
        {
            throw new ArgumentException($"'{address}' is not an asset address.", nameof(address));
        }
    }

    private sealed record Entry(Type? DataType, Func<Scene, Transform?, SceneObject>? Build);

    /// <summary>Resumes the awaiting routine on the game thread, in the host's continuation phase.</summary>
    private readonly struct MainThreadHop(MainThreadContext context, bool alwaysHop) : INotifyCompletion
    {
        public bool IsCompleted => !alwaysHop && SynchronizationContext.Current == context && Environment.CurrentManagedThreadId == context.ThreadId;

        public MainThreadHop GetAwaiter() => this;

        public void OnCompleted(Action continuation) => context.Post(static state => ((Action)state!)(), continuation);

        public void GetResult()
        {
        }
    }
}
