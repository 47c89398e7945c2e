/*
 * Runs HostProgram with the console's writers; its result becomes the exit code.
 */
using Catchfire.Host;

return HostProgram.Run(args, Console.Out, Console.Error);
