namespace Railstorm.Engine.Replay;

/// <summary>A replay file that this build cannot play: damaged, cut short, or written in another format.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
