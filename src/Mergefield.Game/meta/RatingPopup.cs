/*
 * Keeps the picked number of stars in count and acts on it when RateUs is called: under four gives
 * a thank-you notice, otherwise the store page opens. Both ways set rate_use and close the popup.
 */
using Mergefield.Engine.Audio;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;

namespace Mergefield.Game.Meta;

/// <summary>Asks for a rating: four stars or more go to the store page, fewer are thanked here.</summary>
public sealed class RatingPopup : Popup
{
    public const string StoreHost = "https://play.google.com";

    public List<GameObject> stars = new();
    public int count;
    public GameObject hand = null!;
    public Text txt_title = null!;

    protected override void OnEnable()
    {
        txt_title.Content = "Enjoying " + World.Device.ProductName + "?";
        if (UIController.instace?.sound == 1) GetComponent<AudioSource>()?.Play();
    }

    public void SelectStar(int count)
    {
        this.count = count;
        // Star i is lit when i is below count, so a count of 3 lights indexes 0, 1 and 2 and turns
        // the others off.
        for (int i = 0; i < stars.Count; i++) stars[i].SetActive(i < count);
        hand.SetActive(false);
    }

    public void RateUs()
    {
        if (count < 4) UIController.instace?.NotiPopup?.ShowNoti("Thank you!", true);
        else World.Urls.Open(StoreUrl(World.Device.ApplicationIdentifier));
        var ui = UIController.instace;
        if (ui is not null) ui.rate_use = true;
        Hide();
    }

    /// <summary>The store's app-details page of an application identifier.</summary>
    public static string StoreUrl(string applicationIdentifier) =>
        StoreHost + "/store/apps/details?id=" + Uri.EscapeDataString(applicationIdentifier);
}
