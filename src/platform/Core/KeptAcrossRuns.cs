namespace Kessi.Platform;

/// <summary>
/// Marks a class-level field that keeps its value for the whole process on purpose (a cache of
/// generated art, an id counter that must stay unique, a thread's current game). Everything else a
/// game changes lives in its engine; a test holds every other class-level field to that.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Event)]
public sealed class KeptAcrossRunsAttribute(string why) : Attribute
{
    public string Why { get; } = why;
}
