/*
 * Checks the timing of the loading curtain's fade and logo pop on a game clock that the tests step
 * by hand. The constructor puts a curtain with a CanvasGroup and a child logo into the host's
 * scene and runs once before a test acts. Each test then calls Show, Hide or ShowInstant and steps
 * the same host, reading alpha, logo scale and raycast blocking between steps.
 */
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.Game.Tests.Managers;
using Brisvane.SceneManagment;

namespace Brisvane.Game.Tests.SceneManagment;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("Statics")]
public sealed class LoadingCurtainTests : IDisposable
{
    private readonly FlowHost _flow = new();
    private readonly LoadingCurtain _curtain;
    private readonly CanvasGroup _group;
    private readonly Transform _logo;

    public LoadingCurtainTests()
    {
        SceneObject root = _flow.Scene.CreateObject("Curtain");
        _group = root.AddComponent<CanvasGroup>();
        _logo = _flow.Scene.CreateObject("Logo", root.Transform).Transform;
        _curtain = root.AddComponent(new LoadingCurtain { canvasGroup = _group, logoTransform = _logo });
        _flow.Run();
    }

    public void Dispose() => _flow.Dispose();

    [Fact]
    public void Show_fades_in_with_a_popping_logo_and_completes_after_one_second()
    {
        Task shown = _curtain.Show();
        Assert.Equal(0f, _group.Alpha);
        Assert.Equal(0f, _logo.LocalScale.X);
        Assert.True(_group.BlocksRaycasts);

        _flow.RunSeconds(0.5);
        Assert.Equal(1f, _group.Alpha, 5);
        Assert.False(shown.IsCompleted);

        float largest = 0f;
        // The default step is 0.125 s, so after the first 0.5 s these samples fall at 0.625, 0.75
        // and 0.875 s.
        for (int i = 0; i < 3; i++)
        {
            _flow.Run();
            largest = MathF.Max(largest, _logo.LocalScale.X);
        }

        Assert.True(largest > 1f, "the logo overshoots");
        Assert.False(shown.IsCompleted); // 0.875 s

        _flow.Run();
        Assert.True(shown.IsCompletedSuccessfully);
        Assert.Equal(1f, _logo.LocalScale.X, 5);
    }

    [Fact]
    public void Hide_returns_at_once_and_the_curtain_lets_taps_through_once_faded()
    {
        _curtain.ShowInstant();

        _curtain.Hide();
        Assert.Equal(1f, _group.Alpha);
        Assert.True(_group.BlocksRaycasts);

        _flow.RunSeconds(0.5);
        Assert.Equal(0f, _logo.LocalScale.X, 5);
        // Halfway through, the logo has gone but the curtain is still partly visible, so it must
        // keep blocking taps.
        Assert.InRange(_group.Alpha, 0.01f, 0.99f);
        Assert.True(_group.BlocksRaycasts);

        _flow.RunSeconds(0.5);
        Assert.Equal(0f, _group.Alpha);
        Assert.False(_group.BlocksRaycasts);
    }

    [Fact]
    public void Showing_at_once_during_a_fade_stops_the_fade()
    {
        _curtain.ShowInstant();
        _curtain.Hide();
        _flow.RunSeconds(0.25);

        _curtain.ShowInstant();
        // Hide needs 1 s in total, so a fade left running would have reached alpha 0 within this
        // time.
        _flow.RunSeconds(1.5);

        Assert.Equal(1f, _group.Alpha);
        Assert.Equal(1f, _logo.LocalScale.X);
        Assert.True(_group.BlocksRaycasts);
    }

    [Fact]
    public void A_show_during_the_hide_fade_ends_shown()
    {
        _curtain.ShowInstant();
        _curtain.Hide();
        // Three steps of 0.125 s interrupt the hide before it completes.
        _flow.RunSeconds(0.375);

        Task shown = _curtain.Show();
        _flow.RunSeconds(1.5);

        Assert.True(shown.IsCompleted);
        Assert.Equal(1f, _group.Alpha);
        Assert.True(_group.BlocksRaycasts);
    }
}
