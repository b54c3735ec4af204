/*
 * Assembles the playable scene in one pass, working on the world it is given and returning
 * nothing. Build first fetches the tables for that world, then lays down the surroundings, the
 * LevelControl with its fighter templates, the HUD, the popups and last the UIController and the
 * sound objects. The order matters, because later steps take objects made by earlier ones: the HUD
 * needs the LevelControl, the tutorial needs a HUD button, and the UIController is filled from
 * both HUD and popups.
 */
using Mergefield.Engine.Audio;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;
using Mergefield.Game.Board;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Content;

/// <summary>Builds the game scene (build index 1): every object of a level and every reference between them.</summary>
public static class GameSceneBuilder
{
    public const int BuildIndex = 1;

    public static void Build(World world, Scene scene)
    {
        // Read once here, so a level table given through GameContent.UseLevels has to be
        // registered before this call. Only the levels can differ per world; the stats are the
        // shared ones either way.
        var tables = GameContent.TablesFor(world);
        BoardBuilder.Camera(world);
        BoardBuilder.Light(world);
        BoardBuilder.Ground(world);
        ContactLayers.Apply(world);
        BoardBuilder.Board(world, out _);

        var controlObject = new GameObject(world, "LevelControl");
        var control = controlObject.AddComponent<LevelControl>();
        control.level_data = tables.Levels;
        control.animal_level_data = tables.Stats;
        // Each list holds fifteen prefabs in grade order, so the index is the zero-based grade:
        // index 0 here is "ally_animal_e1" and index 4 is "ally_animal_e5". Keep that order when
        // changing the lists.
        control.animal_evolutions = FighterTemplates.Create(animal_type.animal, ally: true);
        control.human_evolutions = FighterTemplates.Create(animal_type.human, ally: true);
        control.enemy_animal_evolutions = FighterTemplates.Create(animal_type.animal, ally: false);
        control.enemy_human_evolutions = FighterTemplates.Create(animal_type.human, ally: false);
        // Must be set before the popups are built, since the new-map popup takes its map count
        // from it.
        control.levelobj = LevelBuilder.Level(world);
        control.traps = LevelBuilder.Traps(world);
        control.win_par = EffectsBuilder.WinBurst(world);
        control.merge_par = EffectsBuilder.MergeBurst(world);

        // The HUD is built before the controller exists, so it gets a lambda that captures this
        // variable rather than its value. Calls made after the assignment further down see the
        // real controller; a call during HUD building would get null despite the "!".
        UIController? uiController = null;
        var hud = HudBuilder.Build(world, control, () => uiController!);
        control.tutorial = TutorialBuilder.Build(world, hud.FadeButton);

        var popups = PopupBuilder.Canvas(world);
        var newLevel = PopupBuilder.NewLevel(popups, tables.Stats);
        var win = ResultPopupBuilder.Win(popups);
        // The result is not kept, so unlike the win popup this one is not handed to the
        // UIController here.
        ResultPopupBuilder.Lose(popups);
        var newMap = ResultPopupBuilder.NewMap(popups, control.levelobj.maps.Count);
        var daily = RewardPopupBuilder.Daily(popups);
        var gift = RewardPopupBuilder.Gift(popups);
        var setting = SmallPopupBuilder.Setting(popups);
        var delete = SmallPopupBuilder.Delete(popups);
        var dictionary = SmallPopupBuilder.Dictionary(popups, tables.Stats);
        var shop = SmallPopupBuilder.Shop(popups);
        var rating = SmallPopupBuilder.Rating(popups);

        var uiObject = new GameObject(world, "UIController");
        uiController = uiObject.AddComponent<UIController>();
        uiController.PanelMoney = hud.PanelMoney;
        uiController.NotiPopup = hud.Noti;
        uiController.deleting = hud.Deleting;
        uiController.txt_add_coin = hud.TxtAddCoin;
        uiController.btn_add_coin = hud.BtnAddCoin;
        uiController.btn_dictionary = hud.BtnDictionary;
        uiController.NewLevelPopup = newLevel;
        uiController.WinPopup = win;
        uiController.NewMapPopup = newMap;
        uiController.DailyRewardPopup = daily;
        uiController.GiftPopup = gift;
        uiController.SettingPopup = setting;
        uiController.RatingPopup = rating;
        uiController.DeletePopup = delete;
        uiController.DictionaryPopup = dictionary;
        uiController.ShopPopup = shop;
        // These two calls need the finished HUD and come after all popups have been added to the
        // canvas.
        PopupBuilder.DictionaryHint(hud.BtnDictionary);
        PopupBuilder.KeepOnTop(popups, hud);
        uiController.canvasScaler = hud.Canvas.GetComponent<Engine.UI.CanvasScaler>();

        Sound(world);
    }

    /// <summary>
    /// Creates one looping music source and six effect sources as children of a single object, then
    /// hands them to SoundControl along with the clips from the shared bank.
    /// </summary>
    private static void Sound(World world)
    {
        var bank = SoundBank.Shared;
        var go = new GameObject(world, "SoundControl");
        var music = new GameObject(world, "bg_source", go.Transform).AddComponent<AudioSource>();
        music.Clip = bank.music;
        music.Loop = true;
        var sources = new AudioSource[6];
        for (int i = 0; i < sources.Length; i++)
        {
            var s = new GameObject(world, $"source_{i}", go.Transform).AddComponent<AudioSource>();
            // Keeps an effect source silent until something plays it; the music source is left at
            // the component's own default.
            s.PlayOnAwake = false;
            sources[i] = s;
        }
        var sound = go.AddComponent<SoundControl>();
        sound.bg_source = music;
        sound.sound_sources = sources;
        sound.click = bank.click; sound.spawn = bank.spawn; sound.fireball = bank.fireball; sound.takedamage = bank.takedamage;
        sound.takedamage_bowing = bank.takedamage_bowing; sound.bowing = bank.bowing; sound.merge = bank.merge; sound.drop = bank.drop;
        sound.collect_coin = bank.collect_coin; sound.lose = bank.lose; sound.win = bank.win; sound.coin = bank.coin;
        sound.newlevel = bank.newlevel; sound.reward_click = bank.reward_click; sound.enemy_spawn = bank.enemy_spawn;
        sound.machine_destroy = bank.machine_destroy; sound.grab_back = bank.grab_back; sound.warning_lose = bank.warning_lose;
        sound.fight = bank.fight; sound.buy = bank.buy; sound.refuse = bank.refuse;
        // The death sounds are arrays, here with one clip each, so another variant can be added as
        // a further element.
        sound.animal_dies = new[] { bank.animal_die };
        sound.human_dies = new[] { bank.human_die };
    }
}
