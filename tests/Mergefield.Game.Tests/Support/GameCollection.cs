namespace Mergefield.Game.Tests.Support;

/// <summary>Game sessions share the process-wide static state of the game, so they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "game";
}
