using Kestor.Bench;

// Benchmarks of the game. Run in Release:
//   dotnet run -c Release --project bench/Kestor.Bench -- crowd          (headless: crowds, ragdolls, set pieces, course)
//   dotnet run -c Release --project bench/Kestor.Bench -- course         (headless: the course alone)
//   dotnet run -c Release --project bench/Kestor.Bench -- bounce         (headless: the end bounce alone, cold then warm)
//   dotnet run -c Release --project bench/Kestor.Bench -- soak [LEVELS]  (headless: the bot plays every level in a row)
//   dotnet run -c Release --project bench/Kestor.Bench -- render         (the window in a virtual display)
//   dotnet run -c Release --project bench/Kestor.Bench -- framing [WxH]  (headless: the bot plays every level; what the camera shows)
string mode = args.Length > 0 ? args[0] : "";
switch (mode)
{
    case "crowd" when args.Length == 1:
        // An unmeasured first run: the first size measured would otherwise pay for compiling the game's code.
        CrowdBench.Run(CrowdBench.Sizes[0]);
        foreach (int size in CrowdBench.Sizes)
            Console.WriteLine(CrowdBench.Run(size).Summary);
        Console.WriteLine(RagdollBench.Run().Summary);
        Console.WriteLine(BounceBench.Run().Summary);
        Console.WriteLine(CourseBench.Run().Summary);
        BridgeBench.Run();
        Console.WriteLine(BridgeBench.Run().Summary);
        return 0;
    case "course" when args.Length == 1:
        CourseBench.Run();
        Console.WriteLine(CourseBench.Run().Summary);
        return 0;
    case "bounce" when args.Length == 1:
        // Two runs: the first one shows what a fresh process pays, the second the cost once the code is warm.
        Console.WriteLine(BounceBench.Run().Summary);
        Console.WriteLine(BounceBench.Run().Summary);
        return 0;
    case "soak" when args.Length is 1 or 2:
        string levels = args.Length == 2 ? args[1] : Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "levels");
        Console.WriteLine(SoakBench.Run(levels).Summary);
        return 0;
    case "framing" when args.Length is 1 or 2:
        string shipped = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "levels");
        var sizes = FramingBench.Sizes.Where(s => args.Length == 1 || args[1] == $"{s.Width}x{s.Height}").ToList();
        if (sizes.Count == 0)
        {
            Console.Error.WriteLine("framing: sizes are " + string.Join(", ", FramingBench.Sizes.Select(s => $"{s.Width}x{s.Height}")));
            return 2;
        }
        foreach (var (width, height) in sizes)
            Console.WriteLine(FramingBench.Run(shipped, width, height).Summary);
        return 0;
    case "render" when args.Length == 1:
        if (!RenderBench.Available)
        {
            Console.Error.WriteLine("render: needs Xvfb and Mesa (apt-get install -y xvfb xauth libgl1-mesa-dri)");
            return 1;
        }
        using (var screen = VirtualScreen.Start(out string problem))
        {
            if (screen is null)
            {
                Console.Error.WriteLine($"render: {problem}");
                return 1;
            }
            foreach (int size in RenderBench.Sizes)
                Console.WriteLine(RenderBench.Run(screen, size));
            Console.WriteLine(RenderBench.Cpu(screen));
            Console.WriteLine(RenderBench.FirstFrame(screen));
        }
        return 0;
    default:
        Console.Error.WriteLine("usage: Kestor.Bench crowd | course | bounce | soak [LEVELS] | render | framing [WxH]");
        return 2;
}
