/*
 * Runs LeaderboardProgram with the arguments; its result becomes the exit code.
 */
using Quorvane.Leaderboard;

return await LeaderboardProgram.RunAsync(args);
