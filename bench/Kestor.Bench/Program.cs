using Kestor.Bench;

// Headless benchmarks of the game. Run in Release:
//   dotnet run -c Release --project bench/Kestor.Bench -- crowd
//   dotnet run -c Release --project bench/Kestor.Bench -- soak [LEVELS]
if (args.Length == 1 && args[0] == "course")
{
    CourseBench.Run();
    Console.WriteLine(CourseBench.Run().Summary);
    return 0;
}
if (args.Length == 1 && args[0] == "crowd")
{
    // An unmeasured first run: the runtime recompiles the game's hot code at full optimisation only after it
    // has run for a while, and the first size measured would otherwise pay for it.
    CrowdBench.Run(CrowdBench.Sizes[0]);
    foreach (int size in CrowdBench.Sizes)
        Console.WriteLine(CrowdBench.Run(size).Summary);
    Console.WriteLine(RagdollBench.Run().Summary);
    Console.WriteLine(BounceBench.Run().Summary);
    Console.WriteLine(CourseBench.Run().Summary);
    BridgeBench.Run();
    Console.WriteLine(BridgeBench.Run().Summary);
    return 0;
}
if (args.Length is 1 or 2 && args[0] == "soak")
{
    Console.WriteLine(SoakBench.Run(args.Length == 2 ? args[1] : Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "levels")).Summary);
    return 0;
}
Console.Error.WriteLine("usage: Kestor.Bench crowd | course | soak [LEVELS]");
return 2;
