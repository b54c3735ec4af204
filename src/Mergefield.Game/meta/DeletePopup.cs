/*
 * Show keeps the given fighter and displays its picture and grade, Confirm removes it through
 * LevelControl, and Hide also ends the delete action in the interface. Data that is not a living
 * Ally closes the popup at once.
 */
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Combat;

namespace Mergefield.Game.Meta;

/// <summary>Confirms removing a fighter picked in the delete mode.</summary>
public sealed class DeletePopup : Popup
{
    public UiPicture[] animals = Array.Empty<UiPicture>(), humans = Array.Empty<UiPicture>();
    public Image img_icon = null!;

    /// <summary>Names the grade and kind being removed ("e5 ANIMAL").</summary>
    public Text? txt_grade;
    public Ally? ally;

    /// <summary>Opens for a fighter; with none it closes again at once.</summary>
    public override void Show(object? data)
    {
        base.Show(data);
        ally = data as Ally;
        if (ally is null || !ally.IsAlive)
        {
            ally = null;
            Hide();
            return;
        }
        var pictures = ally.animalType == animal_type.human ? humans : animals;
        // The index counts from zero and the label from one: an evolution value of 4 uses
        // pictures[4] and reads "e5". Outside the picture list the old icon stays, but the label
        // is still written.
        int index = (int)ally.evolution;
        if (index >= 0 && index < pictures.Length)
        {
            img_icon.SpriteName = pictures[index].spriteName;
            img_icon.Color = pictures[index].color;
            img_icon.SetNativeSize();
        }
        if (txt_grade is not null)
            txt_grade.Content = "e" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + (ally.animalType == animal_type.human ? " HUMAN" : " ANIMAL");
    }

    public void Confirm()
    {
        var target = ally;
        // The fighter may have gone while the popup was open; then nothing is removed and the
        // popup just closes.
        if (target is not null && target.IsAlive) LevelControl.instance?.RemoveAlly(target);
        Hide();
        UIController.instace?.ValidateBtnDelete();
    }

    public override void Hide()
    {
        base.Hide();
        UIController.instace?.HideDeleteAction();
    }
}
