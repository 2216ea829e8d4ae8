namespace DeadshotOps.Engine.Desktop.Tests;

/// <summary>Tests whose worlds keep levels for crash reports: the game keeps one such recorder per process, so they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class ReplayRecorderCollection
{
    public const string Name = "Replay recorder";
}
