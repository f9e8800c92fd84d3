namespace Hoverhawk.Platform;

/// <summary>
/// Opacity and interaction for a whole branch of the UI: <see cref="Alpha"/> multiplies the
/// opacity of every element below (groups inside groups multiply); when
/// <see cref="Interactable"/> is false the buttons, sliders and scrollbars below ignore the
/// pointer; when <see cref="BlocksRaycasts"/> is false the pointer passes through the branch
/// (it neither counts as over the UI nor clicks).
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;

    /// <summary>Product of the alphas of every enabled group on the object and its parents.</summary>
    public static float AlphaOf(SceneObject o)
    {
        float a = 1f;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var cs = t.SceneObject.components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is CanvasGroup { destroyed: false, Enabled: true } g) a *= Math.Clamp(g.Alpha, 0f, 1f);
        }
        return a;
    }

    /// <summary>Whether every enabled group above allows interaction.</summary>
    public static bool InteractableOf(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var cs = t.SceneObject.components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is CanvasGroup { destroyed: false, Enabled: true, Interactable: false }) return false;
        }
        return true;
    }

    /// <summary>Whether every enabled group above lets the element take the pointer.</summary>
    public static bool BlocksRaycastsOf(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var cs = t.SceneObject.components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is CanvasGroup { destroyed: false, Enabled: true, BlocksRaycasts: false }) return false;
        }
        return true;
    }
}
