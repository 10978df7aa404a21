namespace Corvalune.Engine.Core;

/// <summary>Whether an object runs this frame: inactive, active and awake, or active and asleep.</summary>
internal enum HierarchyState
{
    Inactive,
    Awake,
    Asleep,
}
