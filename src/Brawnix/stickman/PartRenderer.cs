using Brawnix.Platform;
using Brawnix.Platform.Rendering;

namespace Brawnix.Stickman;

/// <summary>
/// Lays one limb line through a chain of body parts: one point per transform, at its world position,
/// refreshed after movement every frame (the physics step has moved the parts by then).
/// </summary>
public sealed class PartRenderer : Component
{
    /// <summary>The joints the line passes through, in order. Set by the stickman template.</summary>
    public Transform[] transforms = Array.Empty<Transform>();

    /// <summary>The line on the same object, found at start.</summary>
    public LineRenderer? line;

    protected internal override void Start()
    {
        line = GetComponent<LineRenderer>();
        if (line == null) Log.Warn($"'{gameObject.name}' has a limb line but no line renderer");
        Lay();
    }

    protected internal override void LateUpdate() => Lay();

    void Lay()
    {
        var l = line;
        if (l == null) return;
        var t = transforms;
        l.useWorldSpace = true;
        l.positionCount = t.Length;
        for (int i = 0; i < t.Length; i++)
            l.SetPosition(i, t[i] != null ? t[i].Position : (i > 0 ? l.GetPosition(i - 1) : transform.Position));
        l.enabled = true;
    }
}
