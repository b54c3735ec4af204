namespace Mergefield.Game.Meta;

/// <summary>The shop window; its entries show their offers, nothing is sold through it.</summary>
public sealed class ShopPopup : Popup
{
}
