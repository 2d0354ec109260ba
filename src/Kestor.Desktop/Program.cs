/*
 * Turns the arguments into an exit code: parse errors, help and version return before any game
 * session starts.
 */
using System.Reflection;
using Kestor.Desktop.Window;

if (!CommandLine.TryParse(args, out var options, out string error))
{
    Console.Error.WriteLine($"kestor: {error}");
    Console.Error.WriteLine($"kestor: {CommandLine.HelpHint}");
    return GameSession.UsageError;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.Version)
{
    var version = Assembly.GetExecutingAssembly().GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
    // Drops build metadata after the plus sign, so 1.2.0+abc prints 1.2.0; without the attribute
    // it prints "unknown".
    Console.WriteLine($"Kestor {version?.Split('+')[0] ?? "unknown"}");
    return 0;
}
return GameSession.Run(options, Console.Out, Console.Error);
