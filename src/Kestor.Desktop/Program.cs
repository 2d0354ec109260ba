/*
 * Parses the command line, runs the first action it asks for, and returns that action's result as
 * the process exit code.
 */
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
    Console.WriteLine(GameVersion.Text);
    return 0;
}
// Tested after help and version, so either one given alongside wins and no icon is written.
if (options.WriteIcon is { } icon)
    return IconFile.Write(icon, Console.Error);
return GameSession.Run(options, Console.Out, Console.Error);
