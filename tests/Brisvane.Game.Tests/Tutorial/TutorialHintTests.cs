/*
 * Checks the life of a tutorial hint: pop in, type the text, wait for a touch, then close and be
 * destroyed. Open builds the hint under the main screen's bottom UI and starts Init without
 * waiting for it, so the tests move it along by stepping frames. A touch or Enter means different
 * things by phase: it completes the text while the hint opens or types, and closes the hint once
 * the text is whole.
 */
using Brisvane.Content;
using Brisvane.Engine.Async;
using Brisvane.Game.Tests.UI;
using Brisvane.Tutorial;

namespace Brisvane.Game.Tests.Tutorial;

[Collection("Statics")]
public sealed class TutorialHintTests : IDisposable
{
    private const string Text = "Coins buy power! Open Growth.";
    private readonly MainScreenRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void It_pops_in_then_types_a_letter_at_a_time_until_the_whole_text_shows()
    {
        TutorialHint hint = Open(Text);
        Assert.Equal("", hint.ShownText);

        _rig.RunUntil(() => hint.isTyping, what: "the typing");
        _rig.RunSeconds(0.2);
        // Excluding both zero and the full length proves that the typing is under way and not
        // finished.
        Assert.InRange(hint.ShownText.Length, 1, Text.Length - 1);
        Assert.StartsWith(hint.ShownText, Text, StringComparison.Ordinal);

        _rig.RunUntil(() => !hint.isTyping, what: "the end of the typing");
        Assert.Equal(Text, hint.ShownText);
        Assert.False(hint.IsDestroyed);
    }

    [Fact]
    public void A_touch_while_it_types_shows_the_whole_text_and_the_next_touch_closes_it()
    {
        TutorialHint hint = Open(Text);
        _rig.RunUntil(() => hint.isTyping, what: "the typing");

        _rig.Tap(hint);
        _rig.Run(2);
        Assert.Equal(Text, hint.ShownText);
        Assert.False(hint.isTyping);
        // The first touch may complete the text but must not also count as the one that closes the
        // hint.
        Assert.False(hint.isHiding);

        _rig.Tap(hint);
        Assert.True(hint.isHiding);
        // Closing takes the pop and then the fade; the extra 0.1 s leaves room for frames between
        // the steps.
        _rig.RunSeconds(TutorialHint.PopSeconds + TutorialHint.FadeOutSeconds + 0.1);
        Assert.True(hint.IsDestroyed);
    }

    [Fact]
    public void Enter_does_what_a_touch_does()
    {
        TutorialHint hint = Open(Text);
        _rig.RunUntil(() => hint.isTyping, what: "the typing");
        PressEnter();
        _rig.Run(2);
        Assert.Equal(Text, hint.ShownText);

        PressEnter();
        Assert.True(hint.isHiding);
    }

    [Fact]
    public void A_touch_while_it_pops_in_shows_the_text_whole_once_it_is_in()
    {
        TutorialHint hint = Open(Text);
        // The touch arrives before typing begins, so it has to be remembered until the pop-in
        // ends.
        _rig.Tap(hint);
        _rig.RunUntil(() => !hint.IsOpening && !hint.isTyping, what: "the hint in");
        Assert.Equal(Text, hint.ShownText);
        Assert.False(hint.isHiding);
    }

    [Fact]
    public void An_empty_text_is_done_at_once_and_closes_at_the_first_touch()
    {
        // With no letters to type, the hint skips straight to waiting, so one touch is enough to
        // close it.
        TutorialHint hint = Open("");
        _rig.RunUntil(() => !hint.IsOpening, what: "the hint in");
        _rig.Run(2);
        Assert.False(hint.isTyping);

        _rig.Tap(hint);
        Assert.True(hint.isHiding);
        _rig.RunSeconds(1);
        Assert.True(hint.IsDestroyed);
    }

    [Fact]
    public void A_markup_tag_appears_whole_never_half_typed()
    {
        const string marked = "Tap <color=#FFB62E>Growth</color> now";
        TutorialHint hint = Open(marked);
        var seen = new List<string>();
        // The condition runs as frames pass, so it doubles as a sampler of the texts shown on the
        // way.
        _rig.RunUntil(() =>
        {
            seen.Add(hint.ShownText);
            return !hint.IsOpening && !hint.isTyping;
        }, what: "the end of the typing");

        // Once the opening tag is in, the first visible letter follows it, so a text ending in
        // ">G" must turn up.
        Assert.Contains(seen, static s => s.EndsWith(">G", StringComparison.Ordinal));
        Assert.DoesNotContain(seen, static s => s.EndsWith("<co", StringComparison.Ordinal) || s.EndsWith("=#FF", StringComparison.Ordinal));
    }

    /// <summary>
    /// Holds the key for one frame and releases it for the next, so that a second call counts as a
    /// new press.
    /// </summary>
    private void PressEnter()
    {
        _rig.Host.Input.SetKey(Engine.Input.Key.Enter, held: true, pressedSinceLastFrame: true);
        _rig.Run();
        _rig.Host.Input.SetKey(Engine.Input.Key.Enter, held: false, pressedSinceLastFrame: false);
        _rig.Run();
    }

    private TutorialHint Open(string text)
    {
        TutorialHint hint = TutorialTemplates.BuildHint(_rig.Host.ActiveScene, _rig.Main.GetBottomUI().Transform);
        // Init lasts through the hint's animation, so it is started on the game loop and not
        // awaited; waiting here would block the frames it needs.
        _rig.Do(() => hint.Init(new TutorialStep { Description = text }).Forget());
        return hint;
    }
}
