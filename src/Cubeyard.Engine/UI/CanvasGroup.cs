using Cubeyard.Engine.Core;

namespace Cubeyard.Engine.UI;

/// <summary>
/// Fades, locks or lets pointers through a whole branch of a canvas: the alpha multiplies every
/// graphic below, <see cref="interactable"/> false makes every control below ignore input, and
/// <see cref="blocksRaycasts"/> false lets pointers pass through the branch to what lies behind it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>Start afresh here instead of combining with the groups above.</summary>
    public bool ignoreParentGroups { get; set; }
}
