namespace Mergefield.Simulation;

/// <summary>
/// A kind of player between battles. <see cref="PlayerRun"/> deals with everything that is not a choice (loading,
/// popups, the result, the adverts that pay coins) and asks the policy for one shop action at a time until it
/// wants nothing more; then the run presses FIGHT. A new policy is a small class built from <see cref="ShopMoves"/>
/// and named in <see cref="PlayerPolicies"/>; one instance plays one run, so it may remember things between levels.
/// </summary>
internal interface IPlayerPolicy
{
    /// <summary>Takes one action in the shop; false when there is nothing more it wants before the battle.</summary>
    bool Act(Hands hands);

    /// <summary>Frames the player's hands rest after an action (a bot: 2, always; a person: more, and never the same).</summary>
    int FramesAfterAction() => 2;

    /// <summary>Extra seconds the player looks at a level before pressing FIGHT, on top of the game's own settling.</summary>
    float ExtraLookSeconds() => 0;
}
