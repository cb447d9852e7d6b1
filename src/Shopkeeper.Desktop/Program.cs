/*
 * Passes the process's arguments, console writers and environment lookup to App.Run, whose result
 * becomes the exit code.
 */
using Shopkeeper.Desktop;

return App.Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable);
