using Microsoft.Extensions.DependencyInjection;
using Quorvane.Leaderboard;
using Quorvane.Leaderboard.Verification.Interim;
using ScaleoutInstance;

// The service's own start with one swap: the stand-in verifier. Same settings, same command line, same endpoints.
return await LeaderboardProgram.RunAsync(args, services => services.AddSingleton<IRunVerifier, ScoreInBodyVerifier>());
