namespace DeadshotOps.Game.Tests;

/// <summary>
/// Tests that wait on the ad networks' shared thread or on a loopback server run on their own, never beside other
/// tests: those answers come in real time, and a machine busy with the rest of the suite delays them past what a
/// test waits for.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServicesCollection
{
    public const string Name = "Services";
}
