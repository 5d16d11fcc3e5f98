using System.Globalization;
using Brisvane.App;
using Brisvane.Engine;
using Brisvane.Engine.Async;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.GameSystem;

/// <summary>
/// The first scene: the title and the progress bar pop in, the bar fills over <see cref="secondsToLoad"/> with its
/// percentage, then the game scene is switched in. The bar measures time, not the real loading progress: the game
/// scene is built in a frame and loads its data assets behind its own curtain.
/// </summary>
public sealed class LoadingScene : Component
{
    public const string MissingSliderMessage = "Slider component not found on the sliderTransform.";

    // "0%" to "100%", so the bar's text changes without building strings every frame.
    private static readonly string[] PercentTexts = BuildPercentTexts();

    public float secondsToLoad = 2f;
    public Transform? title;
    public Transform? sliderTransform;
    public Slider? slider;
    public Text? sliderTextMesh;

    /// <summary>The build number switched in when the bar is full.</summary>
    public int sceneToLoad = SceneDirector.GameSceneIndex;

    /// <summary>The routine that animates and then switches scenes (for tests).</summary>
    public Task? Routine { get; private set; }

    /// <summary>True once the bar is full and the game scene was asked for.</summary>
    public bool ActivationAllowed { get; private set; }

    /// <summary>The percentage text for a bar value: halves round to even ("12%" for 0.125).</summary>
    public static string PercentText(float value)
    {
        int percent = (int)Math.Round(value * 100.0, MidpointRounding.ToEven);
        return PercentTexts[Math.Clamp(percent, 0, 100)];
    }

    protected override void Start()
    {
        slider ??= sliderTransform?.SceneObject.GetComponent<Slider>();
        SetScale(title, 0f);
        SetScale(sliderTransform, 0f);
        slider?.SetValueWithoutNotify(0f);
        SetText(PercentTexts[0]);
        Routine = Load();
        Routine.Forget(nameof(LoadingScene));
    }

    private static void SetScale(Transform? node, float scale)
    {
        if (node is not null)
        {
            node.LocalScale = new System.Numerics.Vector3(scale);
        }
    }

    private static string[] BuildPercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        }

        return texts;
    }

    private async Task Load()
    {
        Task titleIn = title?.TweenScale(1f, 1f).SetEase(Ease.BackOut).AsTask() ?? Task.CompletedTask;
        Task barIn = sliderTransform?.TweenScale(1f, 0.5f).SetEase(Ease.BackOut).AsTask() ?? Task.CompletedTask;
        await Task.WhenAll(titleIn, barIn);
        await FillSliderOverTime(secondsToLoad);
        if (IsDestroyed)
        {
            return;
        }

        ActivationAllowed = true;
        Host.GetService<SceneDirector>().LoadScene(sceneToLoad);
    }

    private async Task FillSliderOverTime(float duration)
    {
        if (slider is null)
        {
            Log.Error(MissingSliderMessage);
            return;
        }

        float start = slider.Value;
        const float target = 1f;
        float t = 0f;
        while (t <= duration)
        {
            float fraction = duration > 0f ? Math.Clamp(t / duration, 0f, 1f) : 1f;
            slider.Value = start + (fraction * (target - start));
            SetText(PercentText(slider.Value));
            await Host.Waits.NextFrame();
            if (IsDestroyed)
            {
                return;
            }

            t += Time.DeltaTime;
        }

        slider.Value = target;
        SetText(PercentTexts[100]);
    }

    private void SetText(string text)
    {
        if (sliderTextMesh is not null)
        {
            sliderTextMesh.Value = text;
        }
    }
}
