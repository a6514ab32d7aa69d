using PimboJigsaw.Service;

var app = StandInService.Build(args);
app.Run();
