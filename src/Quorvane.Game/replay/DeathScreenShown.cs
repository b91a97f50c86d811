using Quorvane.Engine.Rendering;

namespace Quorvane.Game.Replay;

/// <summary>What a death screen showed, so it can be shown again as it was once a replay watched from it ends.</summary>
public sealed record DeathScreenShown(string Score, string Best, bool NewBest, Color Backdrop, string SavedName, string SavedFolder, RunRecording? RetryOffer = null);
