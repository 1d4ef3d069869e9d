/*
 * Passes the arguments on and returns the resulting exit code.
 */
using Homeroom.Server;

return await ServerCommandLine.RunAsync(args);
