using Trelka.Engine;

namespace Trelka.Content;

/// <summary>
/// The naming rules the mannequin's code finds its joints by, applied when the templates are made
/// (a template is never started, so its lists are filled here rather than by the part itself).
/// </summary>
internal static class ShellRules
{
    /// <summary>A shell piece's attachment joints: every joint below C (C excluded) without "mid", parents first.</summary>
    public static List<Transform> DirectChildJoints(Transform container)
    {
        var list = new List<Transform>();
        if (container.childCount == 0)
            return list;
        var first = container.GetChild(0);
        foreach (var t in first.GetComponentsInChildren<Transform>(true))
        {
            if (ReferenceEquals(t, first))
                continue;
            if (t.name.Contains("jnt", StringComparison.Ordinal) && !t.name.Contains("mid", StringComparison.Ordinal))
                list.Add(t);
        }
        return list;
    }

    /// <summary>A base bone's children that are bones themselves, in child order.</summary>
    public static List<Transform> BaseChildJoints(Transform bone)
    {
        var list = new List<Transform>();
        foreach (var child in bone.Children)
            if (child.name.Contains("jnt_", StringComparison.Ordinal))
                list.Add(child);
        return list;
    }
}
