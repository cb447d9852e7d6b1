using Shopkeeper.Desktop;
using Shopkeeper.Desktop.Platform;

// The Windows program is built without a console window of its own; started from a terminal with options, it writes
// its lines into that terminal.
if (OperatingSystem.IsWindows() && args.Length > 0)
{
    WindowsConsole.AttachToParent();
}
return App.Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable);
