using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.UI;

/// <summary>Why an element would not take a press now.</summary>
public enum PressBlock
{
    None,
    /// <summary>The hit test at its middle lands on something else (or on nothing that takes the pointer).</summary>
    Covered,
    /// <summary>Its button is disabled or not interactable.</summary>
    SwitchedOff,
}

/// <summary>
/// The one rule for "a person could press this now", shared by the scripted player and the window's
/// map of pressable elements: the front-most active element with the role is laid out, the hit test
/// at its middle lands on it or one of its children, and its button, when it has one, is enabled and
/// interactable. Reads the nodes of the last <see cref="UiSystem.Refresh"/>; allocates nothing.
/// </summary>
public static class UiPressCheck
{
    /// <summary>The node index of the front-most active element carrying the role, or -1.</summary>
    public static int FindFrontMost(UiSystem ui, string role)
    {
        for (int n = ui.NodeCount - 1; n >= 0; n--)
            if (RoleAt(ui, n) is { } tag && tag.Role == role) return n;
        return -1;
    }

    /// <summary>The role on an active node's object, or null.</summary>
    public static UiRole? RoleAt(UiSystem ui, int nodeIndex)
    {
        var gameObject = ui.GetNode(nodeIndex).GameObject;
        return gameObject.ActiveInHierarchy ? gameObject.GetComponent<UiRole>() : null;
    }

    /// <summary>
    /// Whether the node's element would take a press; <paramref name="centre"/> and <paramref name="size"/>
    /// are its middle and extent on screen (y up), <paramref name="cover"/> what the hit test found instead.
    /// </summary>
    public static PressBlock Check(UiSystem ui, int nodeIndex, out Vector2 centre, out Vector2 size, out GameObject? cover)
    {
        var node = ui.GetNode(nodeIndex);
        var element = node.GameObject;
        centre = Vector2.Transform(node.RectMin + node.Size / 2f, node.ToScreen);
        size = Vector2.Transform(node.RectMin + node.Size, node.ToScreen) - Vector2.Transform(node.RectMin, node.ToScreen);
        cover = null;
        var hit = ui.HitTest(centre);
        if (hit == null || !IsSelfOrChild(hit.GameObject, element))
        {
            cover = hit?.GameObject;
            return PressBlock.Covered;
        }
        var button = element.GetComponent<Button>() ?? element.GetComponentInChildren<Button>();
        if (button != null && (!button.IsActiveAndEnabled || !button.IsInteractable())) return PressBlock.SwitchedOff;
        return PressBlock.None;
    }

    private static bool IsSelfOrChild(GameObject candidate, GameObject element)
    {
        for (var t = candidate.Transform; t != null; t = t.Parent)
            if (t.GameObject == element) return true;
        return false;
    }
}
