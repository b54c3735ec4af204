namespace Mergefield.Game.Tests.Support;

/// <summary>Tests that touch the game's process-wide statics (every game session does) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "game";
}
