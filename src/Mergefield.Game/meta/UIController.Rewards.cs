using Mergefield.Engine.Hosting;

namespace Mergefield.Game.Meta;

public sealed partial class UIController
{
    /// <summary>
    /// Pays the coins of an advert watched to the end, together with any other write of the same reward, in one
    /// commit. It pays whether or not the popup that asked is still there (a scene load may have closed it);
    /// returns the new balance.
    /// </summary>
    public static long PayAdvertCoins(World world, long coins, Action<Profile>? alongside = null)
    {
        var profile = Alive(instace) ? instace!._profile : new Profile(world.Prefs, LogAFAndFBFor(world));
        using (profile.Transaction())
        {
            alongside?.Invoke(profile);
            profile.AddCoins(coins);
        }
        return profile.long_coin;
    }
}
