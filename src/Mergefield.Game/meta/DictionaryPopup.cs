/*
 * Writes both fighter lists' numbers and locks whenever the popup is enabled, so a level gained
 * since the last opening shows on the next one. ShowAnimal, ShowHuman and ShowEnemy then only
 * switch lists and tab marks; each sets the whole state, so they work in any order. OnEnable
 * itself picks no tab.
 */
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Framework;

namespace Mergefield.Game.Meta;

/// <summary>The unit dictionary: health and damage per evolution, locked until the player has had that evolution.</summary>
public sealed class DictionaryPopup : Popup
{
    public AnimalLevelData AnimalLevelData = null!;
    public GameObject animal = null!, human = null!;
    public GameObject img_active_animal = null!, img_active_human = null!;

    /// <summary>The ENEMIES tab's own mark; the two fighter tabs' marks stay off while it shows.</summary>
    public GameObject? img_active_enemy;
    public List<Text> animal_hps = new(), animal_damages = new(), human_hps = new(), human_damages = new();
    public List<GameObject> animal_locks = new(), human_locks = new();

    protected override void OnEnable()
    {
        Fill(animal_hps, animal_damages, AnimalLevelData.animal_levels);
        Fill(human_hps, human_damages, AnimalLevelData.human_levels);
        var ui = UIController.instace;
        // With no controller both levels fall back to 1, which leaves only the first entry of each
        // list open.
        int animalLevel = ui?.animal_level ?? 1, humanLevel = ui?.human_level ?? 1;
        // Lock i covers evolution i + 1: at level 3 locks 0 to 2 go off and lock 3 onwards stay
        // on.
        for (int i = 0; i < animal_locks.Count; i++) animal_locks[i].SetActive(i >= animalLevel);
        for (int i = 0; i < human_locks.Count; i++) human_locks[i].SetActive(i >= humanLevel);
    }

    private static void Fill(List<Text> hps, List<Text> damages, List<dic_item> rows)
    {
        // Rows pair with labels by index and the shorter list ends the loop; labels beyond it keep
        // their text.
        for (int i = 0; i < hps.Count && i < rows.Count; i++)
        {
            hps[i].Content = Utils.GetNumberAroundString(rows[i].hp);
            if (i < damages.Count) damages[i].Content = Utils.GetNumberAroundString(rows[i].damage);
        }
    }

    public void ShowAnimal()
    {
        animal.SetActive(true);
        human.SetActive(false);
        img_active_animal.SetActive(true);
        img_active_human.SetActive(false);
        img_active_enemy?.SetActive(false);
    }

    public void ShowHuman()
    {
        animal.SetActive(false);
        human.SetActive(true);
        img_active_animal.SetActive(false);
        img_active_human.SetActive(true);
        img_active_enemy?.SetActive(false);
    }

    /// <summary>
    /// Both fighter lists go off here, and the optional mark may be null.
    /// </summary>
    public void ShowEnemy()
    {
        animal.SetActive(false);
        human.SetActive(false);
        img_active_animal.SetActive(false);
        img_active_human.SetActive(false);
        img_active_enemy?.SetActive(true);
    }
}
