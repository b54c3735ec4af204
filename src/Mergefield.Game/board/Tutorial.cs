using Mergefield.Engine.Scenes;
using Mergefield.Engine.Timing;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Board;

/// <summary>Guides the first two levels and holds the battle back until the asked purchase and move or merge are done.</summary>
public sealed class Tutorial : Behaviour
{
    public GameObject btn_buy_human = null!;
    public GameObject btn_not_huy_human = null!;
    public GameObject btn_buy_animal = null!;
    public GameObject btn_not_buy_animal = null!;
    public GameObject fade_button = null!;
    public GameObject arrow_merge = null!;
    public GameObject arrow_move_animal = null!;
    /// <summary>
    /// Covers the time between the purchase and the move or merge, including the half second before
    /// the arrow appears.
    /// </summary>
    public bool in_tutorial;

    private static readonly WaitForSeconds StepWait = new(0.5f);

    private static UIController Profile => UIController.instace!;

    /// <summary>
    /// The human pair comes first. All four parameters share one type, so a swapped order would
    /// compile and highlight the wrong button.
    /// </summary>
    public void SetBtns(GameObject btn_buy_human, GameObject btn_not_huy_human, GameObject btn_buy_animal, GameObject btn_not_buy_animal)
    {
        this.btn_buy_human = btn_buy_human;
        this.btn_not_huy_human = btn_not_huy_human;
        this.btn_buy_animal = btn_buy_animal;
        this.btn_not_buy_animal = btn_not_buy_animal;
    }

    public void LoadLevel(int level_index)
    {
        arrow_merge.SetActive(false);
        var profile = Profile;
        int level = LevelRules.Of(level_index);
        if (level == LevelRules.MoveTutorial)
        {
            if (profile.long_coin <= 0)
            {
                HideBuyButtons();
                return;
            }
            if (profile.human_spawn_count != 0) return;
            HideBuyButtons();
            profile.long_coin = 2;
            var panel = profile.PanelMoney;
            if (panel is not null)
            {
                panel.CountCoin(2);
                var cam = World.MainCamera;
                panel.Effect(cam is null ? System.Numerics.Vector3.Zero : cam.WorldToScreenPoint(Transform.Position));
            }
            World.Tweens.DelayedCall(0.3f, () => Highlight(btn_buy_human));
        }
        else if (level == LevelRules.MergeTutorial && profile.animal_level == 1 && profile.animal_spawn_count == 1)
        {
            HideBuyButtons();
            World.Tweens.DelayedCall(0.3f, () => Highlight(btn_buy_animal));
        }
    }

    /// <summary>The buy button under the spotlight while the overlay is up, or none.</summary>
    private GameObject? _highlighted;

    private void Highlight(GameObject button)
    {
        // The delayed call can arrive after this behaviour is gone.
        if (!IsAlive) return;
        if (!CanBuy(button))
        {
            // A purchase that cannot be made must not hold the level: no spotlight, the buttons as the rules show them.
            LevelControl.instance?.UpdateButtonBuy();
            return;
        }
        _highlighted = button;
        fade_button.SetActive(true);
        button.SetActive(true);
        var t = button.Transform;
        // The button's last child is its hint, which HideHint turns off again; a new child must
        // not be added after it.
        if (t.ChildCount > 0) t.GetChild(t.ChildCount - 1).GameObject.SetActive(true);
    }

    private static bool CanBuy(GameObject button)
    {
        var control = LevelControl.instance;
        if (control is null) return true;
        // Any button other than buy_animal is priced as human. The limit of 15 equals the number
        // of board cells.
        long price = button == control.buy_animal ? control.price_animal : control.price_human;
        return Profile.long_coin >= price && control.allies.Count < 15;
    }

    /// <summary>
    /// The overlay takes every press but the highlighted button's. When that button goes (another rule hid it, the
    /// board filled up through an advert), the spotlight ends, so the player is never left without a way on.
    /// </summary>
    protected override void Update()
    {
        if (_highlighted is null) return;
        // A click handler has already closed the overlay and hidden the hint, so forgetting the
        // button is enough.
        if (!fade_button.ActiveSelf)
        {
            _highlighted = null;
            return;
        }
        if (_highlighted.ActiveInHierarchy && CanBuy(_highlighted)) return;
        fade_button.SetActive(false);
        HideHint(_highlighted);
        _highlighted = null;
        // LoadLevel hid the buy buttons, so the shop's normal rules must show them again once the
        // spotlight ends.
        LevelControl.instance?.UpdateButtonBuy();
    }

    private void HideBuyButtons()
    {
        btn_buy_human.SetActive(false);
        btn_not_huy_human.SetActive(false);
        btn_buy_animal.SetActive(false);
        btn_not_buy_animal.SetActive(false);
    }

    public void OnClickBuyAnimal()
    {
        fade_button.SetActive(false);
        HideHint(btn_buy_animal);
        StartCoroutine(MergeStep());
    }

    public void OnClickBuyHuman()
    {
        fade_button.SetActive(false);
        HideHint(btn_buy_human);
        StartCoroutine(MoveStep());
    }

    private static void HideHint(GameObject button)
    {
        var t = button.Transform;
        if (t.ChildCount > 0) t.GetChild(t.ChildCount - 1).GameObject.SetActive(false);
    }

    private System.Collections.IEnumerator MergeStep()
    {
        var p = Profile;
        in_tutorial = LevelRules.Of(p.level_unlock) == LevelRules.MergeTutorial && p.animal_level == 1 && AllyCount < 4;
        yield return StepWait;
        p = Profile;
        if (!in_tutorial || LevelRules.Of(p.level_unlock) != LevelRules.MergeTutorial || p.animal_level != 1) yield break;
        // Whatever the board holds (a fresh profile has two animals here, one that bought a human on level 1 three
        // fighters), the step shows the merge it waits for; with no pair to merge it holds nothing back.
        var target = MergeTarget();
        if (target is null)
        {
            in_tutorial = false;
            yield break;
        }
        // The arrow was built over cell 2; it moves with the fighter it points at.
        var builtOver = grid_of_arrow;
        arrow_merge.Transform.Position += target.Transform.Position - builtOver;
        grid_of_arrow = target.Transform.Position;
        arrow_merge.SetActive(true);
    }

    /// <summary>The cell position the merge arrow points at now (editor value: cell 2).</summary>
    public System.Numerics.Vector3 grid_of_arrow;

    /// <summary>
    /// The cell of the first e1 animal that has an equal partner on the board, the one the arrow asks to drop onto
    /// (cell 2, where the first animal stands, when it is one of the pair), or none.
    /// </summary>
    private static Combat.Ally? MergeTarget()
    {
        var allies = LevelControl.instance?.allies;
        if (allies is null) return null;
        Combat.Ally? first = null;
        int pairs = 0;
        var cells = LevelControl.instance!.grid.grids;
        foreach (var a in allies)
        {
            if (a.animalType != animal_type.animal || a.evolution != evolution.e1) continue;
            pairs++;
            if (first is null || (cells.Length > 2 && a.grid == cells[2])) first = a;
        }
        return pairs >= 2 ? first : null;
    }

    private System.Collections.IEnumerator MoveStep()
    {
        var p = Profile;
        in_tutorial = LevelRules.Of(p.level_unlock) == LevelRules.MoveTutorial && AllyCount < 3;
        yield return StepWait;
        if (LevelRules.Of(Profile.level_unlock) == LevelRules.MoveTutorial && AllyCount == 2) arrow_move_animal.SetActive(true);
    }

    /// <summary>
    /// Reads 0 when there is no controller, so neither arrow is shown.
    /// </summary>
    private static int AllyCount => LevelControl.instance?.allies.Count ?? 0;

    public void OnMerge()
    {
        in_tutorial = false;
        arrow_merge.SetActive(false);
    }

    /// <summary>
    /// Clears in_tutorial for the merge step too, but a visible arrow_merge still keeps
    /// CompleteTutorial false until OnMerge.
    /// </summary>
    public void OnMoveAlly()
    {
        in_tutorial = false;
        arrow_move_animal.SetActive(false);
    }

    public bool CompleteTutorial()
    {
        if (arrow_merge.ActiveSelf || arrow_move_animal.ActiveSelf || fade_button.ActiveSelf) return false;
        return !in_tutorial;
    }
}
