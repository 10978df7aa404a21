namespace Corvalune.Tests.Fx;

// Tests that set class-level switches (the build flag, the debug panel and vibration seams)
// run alone, so no other test sees their values.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FxStaticsCollection
{
    public const string Name = "Fx statics";
}
