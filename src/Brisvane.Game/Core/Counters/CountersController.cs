using System.Globalization;
using System.Numerics;
using Brisvane.ClaimedResources;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.HCBrisvaneCore;

namespace Brisvane.Counters;

/// <summary>
/// The spendable resources: builds the four counters at start and is the one way rewards are added and prices
/// paid. Sits on the counters strip at the top of the main screen; widgets the authors did not set are built
/// there, soft currency, trait points and gems from left to right. Experience has no counter.
/// </summary>
public sealed class CountersController : Component
{
    public CounterUIReferences? softValueCounter;
    public CounterUIReferences? traitValueCounter;
    public CounterUIReferences? hardValueCounter;
    public ResourceIconSO resourceIconSO = ResourceIconSO.CreateDefault();

    private readonly Dictionary<ResourceType, BaseCounter> _countersDictionary = [];

    static CountersController()
    {
        StaticReset.Register(static () => Instance = null);
    }

    /// <summary>The global access point, set by <see cref="Init"/>.</summary>
    public static CountersController? Instance { get; private set; }

    /// <summary>
    /// Builds the counters strip along the top edge of <paramref name="mainScreen"/> and returns its controller,
    /// its three counter widgets placed (as the tutorial's padlock over the trait points needs them before the start),
    /// ready for <see cref="Init"/>.
    /// </summary>
    public static CountersController CreateStrip(RectTransform mainScreen, float topOffset = 40f, float height = 96f)
    {
        ArgumentNullException.ThrowIfNull(mainScreen);
        RectTransform strip = mainScreen.CreateChild("Counters");
        strip.AnchorMin = new Vector2(0f, 1f);
        strip.AnchorMax = new Vector2(1f, 1f);
        strip.Pivot = new Vector2(0.5f, 1f);
        strip.AnchoredPosition = new Vector2(0f, -topOffset);
        strip.SizeDelta = new Vector2(-40f, height);
        CountersController counters = strip.SceneObject.AddComponent<CountersController>();
        counters.softValueCounter = CounterWidget.Build(strip, "SoftValueCounter", 1f / 6f);
        counters.traitValueCounter = CounterWidget.Build(strip, "TraitCounter", 3f / 6f);
        counters.hardValueCounter = CounterWidget.Build(strip, "HardValueCounter", 5f / 6f);
        return counters;
    }

    public void Init()
    {
        if (_countersDictionary.Count > 0)
        {
            throw new InvalidOperationException("The counters are already initialised.");
        }

        Instance = this;
        RectTransform strip = GetComponent<RectTransform>() ?? AddComponent<RectTransform>();
        softValueCounter ??= CounterWidget.Build(strip, "SoftValueCounter", 1f / 6f);
        traitValueCounter ??= CounterWidget.Build(strip, "TraitCounter", 3f / 6f);
        hardValueCounter ??= CounterWidget.Build(strip, "HardValueCounter", 5f / 6f);

        Put(new SoftValueCounter(new CounterUI(softValueCounter), resourceIconSO));
        Put(new TraitCounter(new CounterUI(traitValueCounter), resourceIconSO));
        Put(new HardValueCounter(new CounterUI(hardValueCounter), resourceIconSO));
        Put(new CardValueCounter());
    }

    /// <summary>The counter, for screens that listen to its changes.</summary>
    public BaseCounter GetCounterByType(ResourceType type) => Find(type, "No counter existed of type{0}.");

    public int GetCounterValue(ResourceType type) => Find(type, "No counter existed of type{0}. Can't get value").GetIntValue();

    public void AddValue(ResourceType type, float value) => Find(type, "No counter existed of type{0}. Can't add value").AddValue(value);

    /// <summary>Pays a price: false, with nothing taken, when the counter holds less than <paramref name="value"/>.</summary>
    public bool TrySpendValue(ResourceType type, float value) => Find(type, "No counter existed of type{0}. Can't remove value").TryRemoveValue(value);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void Put(BaseCounter counter) => _countersDictionary[counter.GetResourceType()] = counter;

    private BaseCounter Find(ResourceType type, string missingMessage) =>
        _countersDictionary.TryGetValue(type, out BaseCounter? counter)
            ? counter
            : throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, missingMessage, type));
}
