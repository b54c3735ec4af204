namespace Mergefield.Game.Meta;

/// <summary>The result popup. Its static outcome state lives for the whole run of the application.</summary>
public partial class WinPopup : Popup
{
    public static bool isWin = true;
    public static List<bool> win_chains = new();
    public static long coin;

    internal static void ResetStatics()
    {
        isWin = true;
        win_chains = new List<bool>();
        coin = 0;
    }
}
