namespace Mergefield.Game.Tests.Framework;

/// <summary>Tests that touch the game's process-wide statics run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticsCollection
{
    public const string Name = "game statics";
}
