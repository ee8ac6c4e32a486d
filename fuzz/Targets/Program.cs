using FuzzTargets;
using SharpFuzz;

// One program for every target: "FuzzTargets <target>" under afl-fuzz reads inputs from the fuzzer;
// "FuzzTargets <target> <file>..." runs the files once each and says which of them fail.
if (args.Length == 0 || FuzzTargetList.Find(args[0]) is not { } target)
{
    Console.Error.WriteLine("usage: FuzzTargets <target> [input file...]");
    Console.Error.WriteLine("targets: " + string.Join(", ", FuzzTargetList.All.Select(t => t.Name)));
    return 2;
}

if (args.Length > 1)
{
    int failed = 0;
    foreach (var file in args.Skip(1))
    {
        try
        {
            target.Run(File.ReadAllBytes(file));
            Console.WriteLine($"ok      {file}");
        }
        catch (Exception e)
        {
            failed++;
            Console.WriteLine($"FAILED  {file}: {e.GetType().Name}: {e.Message}");
            Console.WriteLine(e.StackTrace);
        }
    }
    return failed == 0 ? 0 : 1;
}

Fuzzer.Run(stream =>
{
    using var buffer = new MemoryStream();
    stream.CopyTo(buffer);
    target.Run(buffer.ToArray());
});
return 0;
