using Kestor.Bench;

// Benchmarks of the game. Run in Release:
//   dotnet run -c Release --project bench/Kestor.Bench -- crowd     (headless)
//   dotnet run -c Release --project bench/Kestor.Bench -- course    (headless)
//   dotnet run -c Release --project bench/Kestor.Bench -- render    (the window in a virtual display)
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
if (args.Length == 1 && args[0] == "render")
{
    if (!RenderBench.Available)
    {
        Console.Error.WriteLine("render: needs xvfb-run and Mesa (apt-get install -y xvfb xauth libgl1-mesa-dri)");
        return 1;
    }
    foreach (int size in RenderBench.Sizes)
        Console.WriteLine(RenderBench.Run(size));
    return 0;
}
Console.Error.WriteLine("usage: Kestor.Bench crowd | course | render");
return 2;
