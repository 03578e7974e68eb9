using Backcountry.Game.Content.Levels;

namespace Backcountry.Game.Tests.Content;

/// <summary>
/// Generated layouts are pinned by their digests: a change to a generator (or to what it is fed) fails here, and its
/// author updates the digest on purpose after looking at the new layout.
/// </summary>
[Collection(nameof(LayoutDigestTests))] // pure generation, no game runtime: runs beside the shared collection
public class LayoutDigestTests
{
    static readonly Dictionary<string, Func<LevelLayout>> Generators = new()
    {
        ["TestTrack"] = TestTrackLayout.Generate,
        ["Sandbox"] = () => SandboxLayout.Generate(),
        ["FreeDrive_1"] = () => FreeDriveMaps.Generate(0).Layout,
        ["FreeDrive_2"] = () => FreeDriveMaps.Generate(1).Layout,
    };

    [Theory]
    [InlineData("TestTrack", "1792d438009924c6")]
    [InlineData("Sandbox", "d62ce77c52ab32b3")]
    [InlineData("FreeDrive_1", "94a0405c36cea153")]
    [InlineData("FreeDrive_2", "adcded06c00953e0")]
    public void EachGeneratedLayout_HasItsPinnedDigest_EveryTime(string name, string digest)
    {
        var generate = Generators[name];
        Assert.Equal(digest, generate().Digest());
        Assert.Equal(digest, generate().Digest());
    }

    [Fact]
    public void TheDigest_SeesTheSeed_AndAnyMovedProp()
    {
        Assert.NotEqual(SandboxLayout.Generate(7).Digest(), SandboxLayout.Generate(8).Digest());

        var layout = TestTrackLayout.Generate();
        string before = layout.Digest();
        var rock = layout.Props.FindIndex(p => p.Name == "Rock_2");
        layout.Props[rock] = layout.Props[rock] with { Position = layout.Props[rock].Position + new System.Numerics.Vector3(0, 0, 0.01f) };
        Assert.NotEqual(before, layout.Digest());
    }
}
