using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;
using Brisvane.Player;

namespace Brisvane.UI;

/// <summary>
/// "Defeated" over the fight while the hero falls, so a death reads as one before the arena is rebuilt: it pops in,
/// holds through the fall and fades just before the new hero arrives.
/// </summary>
public sealed class DefeatCue : Component
{
    public const string Caption = "Defeated";
    public const float PopSeconds = 0.25f;
    public const float FadeStartSeconds = 1.05f;
    public const float FadeSeconds = 0.25f;

    public SceneObject? root;
    public CanvasGroup? group;
    public Transform? scaled;

    private Action? _onDefeated;
    private float _shownFor = -1f;

    public bool IsShown => _shownFor >= 0f;

    protected override void Awake()
    {
        _onDefeated = Show;
        PlayerController.OnPlayerDefeated += _onDefeated;
        root?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_onDefeated is not null)
        {
            PlayerController.OnPlayerDefeated -= _onDefeated;
        }
    }

    public void Show()
    {
        _shownFor = 0f;
        root?.SetActive(true);
        Apply();
    }

    protected override void Update()
    {
        if (_shownFor < 0f)
        {
            return;
        }

        _shownFor += Time.DeltaTime;
        if (_shownFor >= FadeStartSeconds + FadeSeconds)
        {
            _shownFor = -1f;
            root?.SetActive(false);
            return;
        }

        Apply();
    }

    private void Apply()
    {
        float pop = Math.Clamp(_shownFor / PopSeconds, 0f, 1f);
        if (scaled is not null)
        {
            scaled.LocalScale = new Vector3(0.6f + (0.4f * Easing.Evaluate(Ease.BackOut, pop)));
        }

        if (group is not null)
        {
            group.Alpha = 1f - Math.Clamp((_shownFor - FadeStartSeconds) / FadeSeconds, 0f, 1f);
        }
    }
}
