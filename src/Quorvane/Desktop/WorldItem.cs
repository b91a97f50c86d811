using Quorvane.Engine.Scene;

namespace Quorvane.App.Desktop;

/// <summary>A sprite or particle burst to draw, with its sorting keys and its drawn world placement.</summary>
internal readonly record struct WorldItem(int Order, int Sequence, Component Component, Pose2D Pose);
