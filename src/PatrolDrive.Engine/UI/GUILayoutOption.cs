namespace PatrolDrive.Engine.UI;

/// <summary>A size request for an automatically placed GUI element (see <see cref="GUILayout"/>).</summary>
public sealed class GUILayoutOption
{
    internal enum Kind { Width, Height, ExpandWidth }
    internal readonly Kind kind;
    internal readonly float value;
    internal GUILayoutOption(Kind kind, float value) { this.kind = kind; this.value = value; }
}
