using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;
using Brisvane.Utils;

namespace Brisvane.Announcers;

/// <summary>
/// The hero's total power and how much it changed. Changes that come while it shows add to the increase and
/// restart its pulse and hold, so it leaves 1.9 s after the last change (a first play lasts 2.4 s).
/// </summary>
public sealed class PowerUpAnnouncement : BaseAnnouncement
{
    public const float GrowTime = 0.25f;
    public const float PulseTime = 0.1f;
    public const float PulseScale = 1.2f;
    public const float HoldTime = 1f;
    public const float ShrinkTime = 0.5f;

    public RectTransform? powerTextTransform;
    public RectTransform? increaseTextTransform;
    public Text? powerText;
    public Text? increaseText;

    /// <summary>The running animation.</summary>
    public Sequence? announceSequence;

    /// <summary>The sum of the changes shown since this announcement was made.</summary>
    public float currentPowerDifference;

    public void Init(float previousPower, float currentPower)
    {
        Span<char> buffer = stackalloc char[NumberFormatUtility.MaxLength + 1];
        powerText?.SetText(buffer[..NumberFormatUtility.FormatNumber(previousPower, buffer)]);
        currentPowerDifference += currentPower - previousPower;

        // A gain reads "+15"; a loss carries its own minus sign.
        int length = 0;
        if (currentPowerDifference > 0f)
        {
            buffer[length++] = '+';
        }

        length += NumberFormatUtility.FormatNumber(currentPowerDifference, buffer[length..]);
        increaseText?.SetText(buffer[..length]);
        _ = PlayAnnounce();
    }

    public override Task PlayAnnounce()
    {
        RectTransform power = powerTextTransform ?? throw MissingPart();
        RectTransform increase = increaseTextTransform ?? throw MissingPart();
        Sequence sequence;
        if (announceSequence is { IsActive: true } running)
        {
            // Restarted from the pulse; the texts keep the scale they have now.
            running.Kill();
            sequence = this.CreateSequence();
        }
        else
        {
            sequence = this.CreateSequence()
                .Append(power.TweenScale(1f, GrowTime).SetEase(Ease.BackOut))
                .Append(increase.TweenScale(1f, GrowTime).SetEase(Ease.BackOut));
        }

        announceSequence = sequence
            .Append(power.TweenScale(PulseScale, PulseTime).SetEase(Ease.QuadOut))
            .Append(increase.TweenScale(PulseScale, PulseTime).SetEase(Ease.QuadOut))
            .Append(power.TweenScale(1f, PulseTime).SetEase(Ease.QuadIn))
            .Append(increase.TweenScale(1f, PulseTime).SetEase(Ease.QuadIn))
            .AppendInterval(HoldTime)
            .Append(power.TweenScale(0f, ShrinkTime).SetEase(Ease.BackIn))
            .Join(increase.TweenScale(0f, ShrinkTime).SetEase(Ease.BackIn))
            .OnComplete(Remove);
        return Task.CompletedTask;
    }

    private InvalidOperationException MissingPart() => new($"The announcement '{SceneObject.Name}' is missing a part of its template.");
}
