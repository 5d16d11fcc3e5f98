using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;
using Brisvane.Utils;

namespace Brisvane.Announcers;

/// <summary>
/// The hero's total power and how much it changed. Changes that come while it shows add to the increase and
/// restart its pulse and hold from the scale the texts have then, so it leaves 1.9 s after the last change (a
/// first play, which grows the texts in first, lasts 2.4 s). The next one counts from nothing again.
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

    /// <summary>The sum of the changes shown since this announcement appeared.</summary>
    public float currentPowerDifference;

    // Where the pulse begins on the clock (after the growth, or at once on a restart) and from which scales.
    private float _pulseAt;
    private float _powerFrom;
    private float _increaseFrom;

    public void Init(float previousPower, float currentPower)
    {
        if (!IsPlaying)
        {
            currentPowerDifference = 0f;
        }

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
        StartPlay();
    }

    /// <summary>Nobody waits for a power change: the task completes at once.</summary>
    public override Task PlayAnnounce()
    {
        StartPlay();
        return Task.CompletedTask;
    }

    /// <summary>Starts or restarts the play.</summary>
    protected override void StartPlay()
    {
        RectTransform power = powerTextTransform ?? throw MissingPart();
        RectTransform increase = increaseTextTransform ?? throw MissingPart();
        if (IsPlaying)
        {
            _powerFrom = ScaleOf(power);
            _increaseFrom = ScaleOf(increase);
            _pulseAt = 0f;
        }
        else
        {
            Scale(power, 0f);
            Scale(increase, 0f);
            _powerFrom = 1f;
            _increaseFrom = 1f;
            _pulseAt = GrowTime + GrowTime;
        }

        Begin();
    }

    protected override void Animate()
    {
        RectTransform power = powerTextTransform!;
        RectTransform increase = increaseTextTransform!;
        float t = _time;
        float p = _pulseAt;
        if (t < p)
        {
            Scale(power, Step(0f, 1f, Ease.BackOut, t, 0f, GrowTime));
            Scale(increase, Step(0f, 1f, Ease.BackOut, t, GrowTime, GrowTime));
            return;
        }

        float shrinkAt = p + (4f * PulseTime) + HoldTime;
        if (t < shrinkAt)
        {
            Scale(power, t < p + (2f * PulseTime)
                ? Step(_powerFrom, PulseScale, Ease.QuadOut, t, p, PulseTime)
                : Step(PulseScale, 1f, Ease.QuadIn, t, p + (2f * PulseTime), PulseTime));
            if (t >= p + PulseTime)
            {
                Scale(increase, t < p + (3f * PulseTime)
                    ? Step(_increaseFrom, PulseScale, Ease.QuadOut, t, p + PulseTime, PulseTime)
                    : Step(PulseScale, 1f, Ease.QuadIn, t, p + (3f * PulseTime), PulseTime));
            }

            return;
        }

        float shrink = Step(1f, 0f, Ease.BackIn, t, shrinkAt, ShrinkTime);
        Scale(power, shrink);
        Scale(increase, shrink);
        if (t >= shrinkAt + ShrinkTime)
        {
            Remove();
        }
    }
}
