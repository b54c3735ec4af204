using Mergefield.Game.Board;
using Mergefield.Game.Combat;
using Mergefield.Game.Meta;
using Mergefield.Game.Services;

namespace Mergefield.Game;

/// <summary>
/// The state the game keeps for the whole process lives in static fields. A new world is a new run of the game,
/// so it starts from here; every class with such state is listed once.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        LevelControl.ResetStatics();
        GridSelection.ResetStatics();
        Ally.ResetStatics();
        UIController.ResetStatics();
        SoundControl.ResetStatics();
        WinPopup.ResetStatics();
        FireBaseRemote.ResetStatics();
        AdsAdapter.ResetStatics();
        Framework.StaticState.ResetAll();
    }
}
