namespace Mergefield.Game.Board;

/// <summary>
/// From which level each part of the game comes in, all on one numbering: the level as the player sees it, 1 for the
/// first (<c>cur_level</c>). The saved <c>level_unlock</c> counts the levels won, one less: <see cref="Of"/> turns it into
/// a level. The game and the bot read these alike.
/// </summary>
public static class LevelRules
{
    /// <summary>The level the player stands on, from the saved count of levels won (a damaged count stays at the top, never wraps).</summary>
    public static int Of(int levelUnlock) => levelUnlock == int.MaxValue ? int.MaxValue : levelUnlock + 1;

    /// <summary>The saved count of levels won that puts the player on <paramref name="level"/>.</summary>
    public static int UnlockFor(int level) => level - 1;

    /// <summary>The first level's tutorial: buy a human, move a fighter onto the marked cell. Dragging waits for two fighters.</summary>
    public const int MoveTutorial = 1;

    /// <summary>The second level's tutorial: buy an animal and merge two equal ones.</summary>
    public const int MergeTutorial = 2;

    /// <summary>Up to this level the tutorial's hints come up before FIGHT shows: the board is looked at longer.</summary>
    public const int LastTutorial = MergeTutorial;

    /// <summary>The progress towards the next map shows from this level; its steps, below <see cref="MapStepsBefore"/>.</summary>
    public const int MapProgressFrom = 3;

    public const int MapStepsBefore = 33;

    /// <summary>Up to this level the delete hint is hidden when a level loads; the delete button shows from <see cref="DeleteFrom"/>.</summary>
    public const int DeleteHintHiddenThrough = 5;

    public const int DeleteFrom = 10;

    /// <summary>The buy buttons offer a higher evolution (e4 or e7) from this level on.</summary>
    public const int HigherEvolutionFrom = 7;

    /// <summary>The add-coin advert is offered from this level; it pays for an e4 from <see cref="AddCoinE4From"/>, an e7 from <see cref="AddCoinE7From"/>.</summary>
    public const int AddCoinFrom = 4;

    public const int AddCoinE4From = 20;

    public const int AddCoinE7From = 25;

    /// <summary>Interstitial adverts play from this level on.</summary>
    public const int InterstitialsFrom = 4;

    /// <summary>The rating popup may follow a win from this level on.</summary>
    public const int RatingFrom = 4;

    /// <summary>The first level: its win pays the battle's coins alone, without the result popup's factor.</summary>
    public const int First = 1;

    /// <summary>The result popup offers its bonus after a loss from this level on (after a win always).</summary>
    public const int BonusAfterLossFrom = 3;
}
