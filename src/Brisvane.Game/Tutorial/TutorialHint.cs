using Brisvane.Engine.Async;
using Brisvane.Engine.Input;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.Tutorial;

/// <summary>
/// The hint panel: a speaker and a speech bubble pop in, then the step's text types itself out, a letter every
/// <see cref="typingSpeed"/> seconds of real time. A touch anywhere (or Enter) while it types shows the whole text;
/// the next closes it. It catches no taps itself, so the touch also does whatever it was aimed at, and the fight goes
/// on meanwhile.
/// </summary>
public sealed class TutorialHint : UIBehaviour
{
    public const float PopSeconds = 0.25f;
    public const float FadeInSeconds = 0.25f;
    public const float FadeOutSeconds = 0.5f;

    public Text? description;
    public RectTransform? radioSetTransform;
    public RectTransform? dialogueTransform;
    public CanvasGroup? canvasGroup;

    /// <summary>Seconds per letter.</summary>
    public float typingSpeed = 0.03f;

    public bool isTyping;
    public bool isHiding;

    private bool _opening;
    private bool _skipRequested;
    private string _fullText = "";
    private int _shown;

    /// <summary>Popping in, before the typing starts.</summary>
    public bool IsOpening => _opening;

    /// <summary>The text shown so far.</summary>
    public string ShownText => _fullText[.._shown];

    /// <summary>Opens the panel and starts typing the step's text; completes when typing has begun.</summary>
    public async Task Init(TutorialStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        RectTransform radio = Require(radioSetTransform);
        RectTransform dialogue = Require(dialogueTransform);
        CanvasGroup group = Require(canvasGroup);
        _opening = true;
        radio.Transform.LocalScale = System.Numerics.Vector3.Zero;
        dialogue.Transform.LocalScale = System.Numerics.Vector3.Zero;
        group.Alpha = 0f;
        Require(description).SetText("");

        Task radioPop = radio.TweenScale(1f, PopSeconds).SetEase(Ease.BackOut).AsTask();
        Task bubblePop = dialogue.TweenScale(1f, PopSeconds).SetEase(Ease.BackOut).AsTask();
        await Task.WhenAll(radioPop, bubblePop);
        await group.TweenAlpha(1f, FadeInSeconds).AsTask();
        _opening = false;
        if (!IsDestroyed)
        {
            StartTyping(step.Description).Forget(nameof(StartTyping));
        }
    }

    /// <summary>Types <paramref name="fullText"/> out; completes when all of it shows. Markup tags appear whole.</summary>
    public async Task StartTyping(string fullText)
    {
        ArgumentNullException.ThrowIfNull(fullText);
        Text text = Require(description);
        isTyping = true;
        _fullText = fullText;
        _shown = 0;
        text.SetText("");
        int delay = (int)(typingSpeed * 1000f);
        bool marked = fullText.Contains('<', StringComparison.Ordinal);
        while (_shown < fullText.Length && !IsDestroyed && !_skipRequested)
        {
            _shown = NextLetterEnd(fullText, _shown);
            text.SetText(Typed(fullText, _shown, marked));
            await Host.Waits.DelayRealtime(delay);
        }

        _skipRequested = false;
        _shown = fullText.Length;
        if (!IsDestroyed)
        {
            text.SetText(fullText);
        }

        isTyping = false;
    }

    /// <summary>Shrinks the panel away, fades it out, then removes it.</summary>
    public async Task Hide()
    {
        isHiding = true;
        Task radio = Require(radioSetTransform).TweenScale(0f, PopSeconds).SetEase(Ease.BackIn).AsTask();
        Task bubble = Require(dialogueTransform).TweenScale(0f, PopSeconds).SetEase(Ease.BackIn).AsTask();
        await Task.WhenAll(radio, bubble);
        await Require(canvasGroup).TweenAlpha(0f, FadeOutSeconds).AsTask();
        if (!IsDestroyed)
        {
            SceneObject.Destroy();
        }
    }

    protected override void Update()
    {
        // On the desktop Enter counts as a touch too, for a player on the keyboard.
        if (!Host.Input.PointerDown && !Host.Input.GetKeyDown(Key.Enter))
        {
            return;
        }

        // A touch while the panel opens or types completes the text; a touch after that closes the panel.
        if (isTyping || _opening)
        {
            _skipRequested = true;
            return;
        }

        if (!isHiding)
        {
            Hide().Forget(nameof(Hide));
        }
    }

    // The letters typed so far, with the rest there but clear, so the lines break where they will in the end and no
    // word jumps to the next line as it is typed. A text with markup of its own (marked) shows just the typed part.
    private static string Typed(string text, int shown, bool marked) =>
        marked
            ? text[..shown]
            : string.Concat(text.AsSpan(0, shown), "<color=#00000000>", text.AsSpan(shown), "</color>");

    // Past the next letter, taking a markup tag ("<color=#fff>") as part of the letter after it.
    private static int NextLetterEnd(string text, int from)
    {
        int i = from;
        while (i < text.Length && text[i] == '<' && text.IndexOf('>', i) is var close and > 0)
        {
            i = close + 1;
        }

        return Math.Min(i + 1, text.Length);
    }

    private T Require<T>(T? part)
        where T : class =>
        part ?? throw new InvalidOperationException($"The tutorial hint '{SceneObject.Name}' is missing a part of its template.");
}
