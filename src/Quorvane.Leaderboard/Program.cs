using Quorvane.Leaderboard;

var builder = WebApplication.CreateBuilder(args);
WebApplication app;
try
{
    app = builder.BuildLeaderboard();
}
catch (InvalidOperationException e)
{
    // Missing or bad settings: say which, without a stack trace.
    Console.Error.WriteLine(e.Message);
    return 1;
}

await app.RunAsync();
return 0;
