// Answers GET /healthz with "ok" from an otherwise empty web app.
var app = WebApplication.CreateBuilder(args).Build();
app.MapGet("/healthz", () => "ok");
app.Run();
