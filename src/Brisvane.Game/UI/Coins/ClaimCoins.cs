using System.Globalization;
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.HCBrisvaneCore;

namespace Brisvane.UI.Coins;

/// <summary>
/// The coin burst of a claim screen: its next button throws <see cref="coinsSpawnAmount"/> coins out around the
/// spawn point, and each then flies to the destination. A visual effect only: nothing pays or counts here.
/// </summary>
public sealed class ClaimCoins : Component
{
    public const string TotalCoinsKey = "Total Coins";

    public Button? nextButton;
    public RectTransform? coinsSpawnPosition;
    public RectTransform? coinsDestination;

    /// <summary>Makes one coin under the given node.</summary>
    public Func<Transform, UICoin>? coinsTemplate;
    public int coinsSpawnAmount = 10;
    public float coinsCircleRadius = 150f;
    public Text? coinsForLevelText;
    public Text? totalCoinsText;

    // Its own source: a cosmetic burst must not change the game's random sequence.
    private readonly SeededRandom _scatter = new(0x5EED);
    private SavableValue<int>? _totalCoins;
    private Action? _animateCoins;

    public int CoinsForLevel { get; set; }

    protected override void Awake() => _totalCoins = new SavableValue<int>(TotalCoinsKey, 0);

    protected override void Start()
    {
        SetInteger(totalCoinsText, _totalCoins!.Value);
        SetInteger(coinsForLevelText, CoinsForLevel);
        if (nextButton is not null)
        {
            _animateCoins ??= AnimateCoins;
            nextButton.OnClick.AddListener(_animateCoins);
        }
    }

    protected override void OnDestroy()
    {
        if (nextButton is not null && _animateCoins is not null)
        {
            nextButton.OnClick.RemoveListener(_animateCoins);
        }
    }

    internal void AnimateCoins()
    {
        Func<Transform, UICoin> template = coinsTemplate ?? throw MissingPart();
        Vector2 spawn = (coinsSpawnPosition ?? throw MissingPart()).Position;
        Vector2 destination = (coinsDestination ?? throw MissingPart()).Position;
        for (int i = 0; i < coinsSpawnAmount; i++)
        {
            UICoin coin = template(Transform);
            coin.Transform.LocalRotation = Quaternion.Identity;
            RectTransform rect = coin.GetComponent<RectTransform>() ?? coin.AddComponent<RectTransform>();
            rect.Position = spawn;
            coin.AddDestination(spawn + (InsideUnitCircle() * coinsCircleRadius));
            coin.AddDestination(destination);
            coin.ShouldAnimate = true;
        }
    }

    internal void NextButtonLogic() => AnimateCoins();

    private Vector2 InsideUnitCircle()
    {
        // Uniform over the disc: the square root keeps the centre from crowding.
        float angle = _scatter.Value * MathF.Tau;
        float radius = MathF.Sqrt(_scatter.Value);
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }

    private static void SetInteger(Text? text, int value)
    {
        if (text is null)
        {
            return;
        }

        Span<char> digits = stackalloc char[12];
        value.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
        text.SetText(digits[..length]);
    }

    private InvalidOperationException MissingPart() => new($"The coin burst on '{SceneObject.Name}' is missing a part of its template.");
}
