using Brookhaul.Server;

var app = ServerApp.Build(args);
// A data folder the server cannot write is said in one line, not found half a minute later by the store.
if (ServerApp.StartupProblem(app) is { } problem)
{
    Console.Error.WriteLine("brookhaul-server: " + problem);
    return 2;
}
await app.RunAsync();
return 0;

/// <summary>The server's entry point; public so in-process tests can host it.</summary>
public partial class Program;
