using Kestor.Bench;

// Headless benchmarks of the game. Run in Release:
//   dotnet run -c Release --project bench/Kestor.Bench -- crowd
if (args.Length == 1 && args[0] == "crowd")
{
    foreach (int size in CrowdBench.Sizes)
        Console.WriteLine(CrowdBench.Run(size).Summary);
    Console.WriteLine(RagdollBench.Run().Summary);
    return 0;
}
Console.Error.WriteLine("usage: Kestor.Bench crowd");
return 2;
