namespace FuzzTargets;

/// <summary>
/// One reader of outside data under the fuzzer. <see cref="Run"/> hands the input to the reader the
/// way the game or the server gets such data, and lets through only what is a failure: an
/// exception other than the reader's documented refusal, or a <see cref="FuzzFailure"/> when the
/// reader broke one of its promises.
/// </summary>
public interface IFuzzTarget
{
    /// <summary>The name <c>fuzz/run</c> takes and the folder of its corpus and failures.</summary>
    string Name { get; }

    void Run(byte[] input);
}
