namespace Brisvane.Engine.UI;

/// <summary>
/// Opacity and input for a whole subtree. Effective alpha multiplies down the chain of groups; a non-interactable
/// group makes its buttons, sliders and pointer handlers ignore presses (they still catch the taps); a group that
/// does not block raycasts lets taps through its subtree to whatever lies under it. <see cref="IgnoreParentGroups"/>
/// starts a fresh chain here. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = MathUtil.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts != value)
            {
                _blocksRaycasts = value;
                NotifyChanged();
            }
        }
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups != value)
            {
                _ignoreParentGroups = value;
                NotifyChanged();
            }
        }
    }

    /// <summary>Interactable taking the groups above into account (walks up; not for per-frame loops over many widgets).</summary>
    public static bool IsInteractableAt(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.SceneObject.Components;
            bool stop = false;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!g.Interactable)
                    {
                        return false;
                    }

                    stop |= g.IgnoreParentGroups;
                }
            }

            if (stop || t.SceneObject.GetComponent<Canvas>() is not null)
            {
                return true;
            }
        }

        return true;
    }
}
