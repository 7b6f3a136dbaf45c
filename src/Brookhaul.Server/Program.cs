using Brookhaul.Server;

var app = ServerApp.Build(args);
await app.RunAsync();

/// <summary>The server's entry point; public so in-process tests can host it.</summary>
public partial class Program;
