using PimboJigsaw.Service;

var app = StandInService.Build(args);
await app.StartAsync();
// Said once the port is bound, so an operator (or a test asking for port 0) knows where it is.
foreach (var url in app.Urls) Console.WriteLine($"stand-in: listening on {url}");
await app.WaitForShutdownAsync();
