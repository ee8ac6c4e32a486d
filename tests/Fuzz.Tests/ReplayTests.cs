using FuzzTargets;

namespace Fuzz.Tests;

/// <summary>
/// The fuzz corpus and every input that ever made a reader fail, run once each through its target
/// as an ordinary test: a reader that throws again, or breaks one of its promises, fails here.
/// </summary>
public sealed class ReplayTests
{
    public static TheoryData<string, string, string> Inputs => ReplayInputs.All();

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Input_passes_its_target(string kind, string target, string file)
    {
        var fuzzTarget = FuzzTargetList.Find(target);
        Assert.NotNull(fuzzTarget);
        fuzzTarget.Run(File.ReadAllBytes(Path.Combine(ReplayInputs.Root, kind, target, file)));
    }

    [Fact]
    public void Every_target_has_a_corpus_and_every_folder_a_target()
    {
        var names = FuzzTargetList.All.Select(t => t.Name).ToHashSet();
        Assert.Equal(names.Order(), ReplayInputs.TargetFolders("corpus").Order());
        Assert.All(ReplayInputs.TargetFolders("failures"), folder => Assert.Contains(folder, names));
        Assert.All(names, name => Assert.NotEmpty(Directory.EnumerateFiles(Path.Combine(ReplayInputs.Root, "corpus", name))));
    }
}
