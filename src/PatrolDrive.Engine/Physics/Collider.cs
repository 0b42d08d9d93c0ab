using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Physics;

/// <summary>Base of the collider shapes. (Shapes, bodies and queries are built on the physics world.)</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    bool _enabled = true;
    public bool enabled { get => _enabled; set { if (_enabled == value) return; _enabled = value; OnEnabledChanged(); } }
    protected virtual void OnEnabledChanged() { }
}
