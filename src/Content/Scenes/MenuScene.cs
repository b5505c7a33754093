/*
 * Assembles the main menu in code: `Build` makes the system object, a portrait frame with its
 * pages, and then the components that run them. The private helpers make one block of UI apiece
 * and hand back the parts a component must fill in or switch later. `Build` puts those parts into
 * the components' underscored fields, after which the swipe, handler, view and settings drive the
 * screen. Order matters: the saved items are read from the system object, and objects that refer
 * to each other are linked once both exist. The survival toggle is handled here.
 */
using System.Numerics;
using Holdout.Content.Loading;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using TextAlignment = Holdout.Engine.UI.TextAlignment;

namespace Holdout.Content.Scenes;

/// <summary>What a built main menu holds, for tests and tools.</summary>
public sealed record MenuSceneHandles(
    MainMenuHandler Handler,
    MainMenuSwipe Swipe,
    MainMenuView View,
    MoneyView Money,
    SettingsHandler Settings,
    IReadOnlyList<StageData> Cards);

/// <summary>
/// The main menu: the money and settings at the top, the strip of stage cards with the play button, the
/// inventory and shop buttons, the pages they open, and the panel that offers to resume a level left unfinished.
/// </summary>
public static class MenuScene
{
    public static readonly Vector2 CardSize = new(640f, 860f);
    public const float CardSpacing = 40f;
    /// <summary>
    /// This and the centres below are measured from the top-left corner of the 1080 x 1920 frame,
    /// with y growing downwards. Inventory and shop mirror each other: 170 from the left edge and
    /// 1080 - 910 = 170 from the right.
    /// </summary>
    public static readonly Vector2 StripCentre = new(540f, 860f);
    public static readonly Vector2 PlayCentre = new(540f, 1500f);
    public static readonly Vector2 InventoryCentre = new(170f, 1730f);
    public static readonly Vector2 ShopCentre = new(910f, 1730f);
    public static readonly Vector2 BackCentre = new(150f, 90f);
    public static readonly Vector2 ResumeCentre = new(540f, 1250f);
    public static readonly Vector2 DiscardCentre = new(540f, 1400f);

    /// <summary>
    /// Fills an empty scene with the menu and returns its main objects. The steps depend on each
    /// other, so keep their order when adding to it.
    /// </summary>
    public static MenuSceneHandles Build(Scene scene, GameContent content)
    {
        // Comes first because the shop and daily reward panels below take their items from the
        // `SaveSystem` on this object; without that component the build stops with a null
        // reference.
        var system = GameScenes.SystemObject(scene, content);
        system.AddComponent<MoneySystem>();
        system.AddComponent<GameplaySaveSystem>();
        system.AddComponent<DevClockKeys>();
        system.AddComponent<DevMoneyKey>();

        // A single component of its own, found by the injector among the scene's, not on the system object.
        scene.CreateObject("ItemFrames").AddComponent(ItemFrames.Handler());
        GameScenes.Backdrop(scene, null);

        var canvas = UiFactory.CreateCanvas(scene, "Menu");
        var root = MenuUi.Frame(canvas.SceneObject);
        var money = MoneyBlock(root);

        // The stage menu.
        var main = Page(root, "StageMenu");
        var shine = MenuUi.Image(main, "Shine", Color.White, StripCentre + new Vector2(0f, -120f), new Vector2(560f), "shine");
        MenuUi.Label(main, "Title", "HOLDOUT", 130f, new Vector2(540f, 250f), new Vector2(1000f, 160f), Color.White);
        // Zero width and height keep the shine out of sight at first; the swipe receives it as
        // `_shine`.
        shine.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        var strip = UiFactory.CreateScrollStrip(main, "Stages", new Vector2(1080f, CardSize.Y + 40f), CardSpacing);
        strip.Rect.Place(Vector2.Zero, StripCentre, new Vector2(1080f, CardSize.Y + 40f), new Vector2(0.5f));
        // Neighbouring cards may draw past the strip, so in a window wider than the frame they are
        // not cut off at its 1080 units.
        strip.Rect.ClipChildren = false;
        var stripContent = strip.Content!;
        // Leaves (1080 - 640) / 2 = 220 units before the first card and after the last, so that
        // those two can also be scrolled to the middle. The 20 above and below use up the 40 added
        // to the strip's height.
        var padding = (1080f - CardSize.X) * 0.5f;
        stripContent.SceneObject.GetComponent<UiLayoutGroup>()!.Padding = new UiPadding(padding, 20f, padding, 20f);

        // Two parallel lists: entry i of both belongs to stage i. The handler gets the two
        // together, so add to or reorder them in step.
        var cards = new List<StageData>();
        var configs = new List<StageDataConfig>();
        for (var i = 0; i < content.Stages.Count; i++)
        {
            var stage = content.Stages[i];
            configs.Add(new StageDataConfig { StageName = stage.Name, StageDescription = stage.Description, StageImage = new Sprite(stage.Picture) });
            cards.Add(Card(stripContent.SceneObject, i));
        }

        var play = MenuUi.Button(main, "Play", "<sprite name=play> PLAY", PlayCentre, new Vector2(580f, 170f), MenuUi.Good, 72f);
        play.DisabledTint = new Color(0.55f, 0.55f, 0.55f, 1f);
        var playLock = MenuUi.Image(play.SceneObject, "Lock", Color.White, new Vector2(540f, 85f), new Vector2(90f), "lock");
        // Replaces the position given on creation: the lock now hangs from the middle of the
        // button's right edge, its centre 60 units inside it, so it stays there if the button's
        // width changes.
        playLock.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(90f), new Vector2(0.5f));
        playLock.SceneObject.SetActive(false);
        var survivalButton = MenuUi.Button(main, "SurvivalButton", "<sprite name=skull> SURVIVAL", new Vector2(540f, 1650f), new Vector2(420f, 110f), MenuUi.Danger, 46f);
        // The swipe takes the button as a group, through `_extremeButton`, so the group is added
        // here and not left to the swipe.
        var survival = survivalButton.SceneObject.AddComponent<UiGroup>();

        // The stand's hero comes before the inventory, so his controller has given a new player the first skin by the
        // time the skin cards are made from the saved records.
        var stand = Hero.HeroContent.BuildStand(scene);
        var inventory = Page(root, "InventoryMenu");
        InventoryPage.Build(inventory, stand);
        var shop = Page(root, "ShopMenu");
        // A save system that holds no item list yields an empty `AllItems`, so the shop page is
        // built without a null check of its own.
        ShopPage.Build(scene, shop, content, system.GetComponent<SaveSystem>()!.AllItems ?? new AllItems());

        // These three buttons are children of the root and not of a page, so switching a page off
        // does not take them along.
        var inventoryButton = NavButton(root, "InventoryButton", "bag", "Inventory", InventoryCentre);
        var shopButton = NavButton(root, "ShopButton", "shop", "Shop", ShopCentre);
        var back = MenuUi.Button(root, "BackButton", "<sprite name=arrow-left> Back", BackCentre, new Vector2(260f, 110f), MenuUi.Pill, 46f);

        var resume = ResumePanel(root, out var resumeImage, out var resumeName, out var resumeWave, out var confirm, out var cancel);

        // The fields are set before the component is added, so they are in place for whatever runs
        // on adding. The handler does not exist yet and is filled in further down.
        var swipe = root.AddComponent(new MainMenuSwipe { _scroll = strip, _childs = cards, _shine = shine, _extremeButton = survival });
        survivalButton.Clicked.Add(() => ToggleSurvival(swipe));
        var handler = root.AddComponent(new MainMenuHandler
        {
            _stageConfigs = configs,
            _stages = cards,
            _swipe = swipe,
            _playButton = play,
            _playLock = playLock.SceneObject,
            _lastProgressContainer = resume,
            _lastProgressImage = resumeImage,
            _lastProgressName = resumeName,
            _lastProgressWave = resumeWave,
            _lastProgressConfirm = confirm,
            _lastProgressCancel = cancel,
        });
        // Closes the circle between the two: the handler needed the swipe in its initializer, so
        // the swipe can learn of the handler only now.
        swipe._mainMenuHandler = handler;
        var view = root.AddComponent(new MainMenuView
        {
            _menus =
            [
                new MenuList { Menu = main, ID = MenuID.Main },
                new MenuList { Menu = inventory, ID = MenuID.Inventory },
                new MenuList { Menu = shop, ID = MenuID.Shop },
            ],
            _inventoryButton = inventoryButton,
            _shopButton = shopButton,
            _backButton = back,
        });
        var moneyView = root.AddComponent(new MoneyView { _moneyText = money });
        // Settings come after the view, the swipe and the handler because all three are tied to
        // them here: the settings get the view, and the other two get the settings.
        var settings = SettingsPanel.Build(scene, inLevel: false, [canvas]);
        settings._menuView = view;
        swipe._settings = settings;
        handler._settings = settings;
        DailyRewardPanel.Build(scene, content, system.GetComponent<SaveSystem>()!.AllItems ?? new AllItems());
        Notifications(scene, system, content);
        // The handles carry the same card list that the swipe and the handler hold, not a copy.
        return new MenuSceneHandles(handler, swipe, view, moneyView, settings, cards);
    }

    /// <summary>The notification manager of the menu, with the toast that shows a notification that fell due while the game was closed.</summary>
    private static PushNotificationsManager Notifications(Scene scene, SceneObject system, GameContent content)
    {
        // The manager sits on the system object, while its toast gets a canvas apart from the
        // menu's, so the toast does not belong to any page.
        var manager = system.AddComponent<PushNotificationsManager>();
        manager._notifications = NotificationLoader.ToConfig(content.Notifications);
        var canvas = UiFactory.CreateCanvas(scene, "Toast", 20);
        var toast = MenuUi.Box(canvas.SceneObject, "Toast", new Vector2(540f, 130f), new Vector2(900f, 150f), new Color(0.1f, 0.12f, 0.18f, 0.92f), 30f);
        var group = toast.SceneObject.AddComponent<UiGroup>();
        // With the label's raycast already off, this lets taps reach whatever lies under the
        // toast.
        toast.RaycastTarget = false;
        manager._toastGroup = group;
        manager._toastText = MenuUi.Label(toast.SceneObject, "Text", string.Empty, 36f, new Vector2(450f, 75f), new Vector2(840f, 130f), Color.White);
        return manager;
    }

    /// <summary>
    /// A page fills the root exactly, so a centre such as (540, 860) means the same spot in a page
    /// as it does in the frame.
    /// </summary>
    private static SceneObject Page(SceneObject root, string name)
    {
        var rect = UiFactory.CreateRect(root, name);
        rect.Stretch();
        return rect.SceneObject;
    }

    private static UiText MoneyBlock(SceneObject root)
    {
        var pill = UiFactory.CreateImage(root, "Money", MenuUi.Pill, new Vector2(330f, 110f));
        pill.Rect.Place(Vector2.Zero, new Vector2(560f, 90f), new Vector2(330f, 110f), new Vector2(0.5f));
        // Half of the 110 height, which rounds both ends into semicircles.
        pill.CornerRadius = 55f;
        pill.RaycastTarget = false;
        MenuUi.Image(pill.SceneObject, "Icon", Color.White, new Vector2(62f, 55f), new Vector2(84f), LevelHud.MoneyIcon);
        // Left-aligned so a longer amount grows away from the icon: the box starts at 230 - 100 =
        // 130, and the icon ends at 62 + 42 = 104.
        return MenuUi.Label(pill.SceneObject, "Count", "0", 60f, new Vector2(230f, 55f), new Vector2(200f, 80f), Color.White, TextAlignment.Left);
    }

    /// <summary>A stage card: picture (with the padlock of a locked stage), name, description and best result.</summary>
    private static StageData Card(SceneObject content, int index)
    {
        // The index counts from zero but names and captions count from one, so index 0 becomes
        // "Stage1" and "STAGE 1".
        var card = UiFactory.CreateImage(content, "Stage" + (index + 1), MenuUi.Panel, CardSize);
        card.CornerRadius = 48f;
        card.OutlineColor = MenuUi.Edge;
        card.OutlineWidth = 4f;
        // The card itself takes the touches, since the pictures and labels made by `MenuUi` on top
        // of it have theirs turned off.
        card.RaycastTarget = true;
        card.Rect.Pivot = new Vector2(0.5f);
        var c = card.SceneObject;
        var picture = MenuUi.Image(c, "Picture", Color.White, new Vector2(CardSize.X * 0.5f, 340f), new Vector2(530f));
        var padlock = MenuUi.Image(c, "Lock", Color.White, new Vector2(CardSize.X * 0.5f, 340f), new Vector2(220f), "lock");
        var number = MenuUi.Label(c, "Number", "STAGE " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 36f, new Vector2(CardSize.X * 0.5f, 40f), new Vector2(560f, 46f), MenuUi.Soft);
        number.Alignment = TextAlignment.Center;
        var name = MenuUi.Label(c, "Name", string.Empty, 60f, new Vector2(CardSize.X * 0.5f, 650f), new Vector2(600f, 80f), Color.White);

        // The classic and survival blocks both cover the whole card and put their texts at the
        // same heights, 730 and 810. Only one may be active at a time or the texts overlap; the
        // card starts with classic showing.
        var normal = UiFactory.CreateRect(c, "Classic");
        normal.Stretch();
        var normalDescription = MenuUi.Label(normal.SceneObject, "Description", string.Empty, 34f, new Vector2(CardSize.X * 0.5f, 730f), new Vector2(560f, 90f), MenuUi.Soft);
        normalDescription.Wrap = true;
        var best = MenuUi.Label(normal.SceneObject, "Best", string.Empty, 40f, new Vector2(CardSize.X * 0.5f, 810f), new Vector2(560f, 56f), MenuUi.Accent);

        var expert = UiFactory.CreateRect(c, "Survival");
        expert.Stretch();
        var expertDescription = MenuUi.Label(expert.SceneObject, "Description", string.Empty, 34f, new Vector2(CardSize.X * 0.5f, 730f), new Vector2(560f, 90f), MenuUi.Soft);
        expertDescription.Wrap = true;
        var time = MenuUi.Label(expert.SceneObject, "Best", string.Empty, 40f, new Vector2(CardSize.X * 0.5f, 810f), new Vector2(560f, 56f), MenuUi.Danger);
        expert.SceneObject.SetActive(false);

        // Texts were left empty above, and this component holds the labels to be filled. The scene
        // number assumes that level scenes follow one another from `FirstLevel` in the order of
        // the stage list: index 2 opens `FirstLevel` + 2.
        return c.AddComponent(new StageData
        {
            _sceneID = index + GameScenes.FirstLevel,
            _image = picture,
            _nameText = name,
            _normalDescription = normalDescription,
            _expertDescription = expertDescription,
            _waveBest = best,
            _timeBest = time,
            _normalBlock = normal.SceneObject,
            _expertBlock = expert.SceneObject,
            _lock = padlock.SceneObject,
        });
    }

    private static UiButton NavButton(SceneObject root, string name, string icon, string label, Vector2 centre)
    {
        var button = MenuUi.IconButton(root, name, icon, centre, 190f, MenuUi.Pill);
        // Positions count from the button's own corner: 95 is the middle of its 190 width, and 215
        // puts the caption's centre 25 units below its lower edge.
        var text = MenuUi.Label(button.SceneObject, "Caption", label, 38f, new Vector2(95f, 215f), new Vector2(260f, 50f), Color.White);
        text.RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// Builds the panel hidden and hands out the parts whose content depends on the saved level,
    /// which the caller passes on to the handler.
    /// </summary>
    private static UiGroup ResumePanel(SceneObject root, out UiImage image, out UiText name, out UiText wave, out UiButton confirm, out UiButton cancel)
    {
        var group = MenuUi.HiddenGroup(root, "LastProgress");
        var g = group.SceneObject;
        MenuUi.Cover(UiFactory.CreateImage(g, "Shade", MenuUi.Shade).Rect);
        var panel = MenuUi.Box(g, "Panel", new Vector2(540f, 960f), new Vector2(880f, 1100f));
        var p = panel.SceneObject;
        MenuUi.Label(p, "Title", "Continue your fight?", 66f, new Vector2(440f, 90f), new Vector2(800f, 100f), Color.White);
        image = MenuUi.Image(p, "Picture", Color.White, new Vector2(440f, 360f), new Vector2(380f), "stage_farmhouse");
        name = MenuUi.Label(p, "Name", string.Empty, 60f, new Vector2(440f, 600f), new Vector2(800f, 80f), MenuUi.Accent);
        wave = MenuUi.Label(p, "Wave", string.Empty, 50f, new Vector2(440f, 680f), new Vector2(800f, 70f), Color.White);
        // The two buttons hang from the group, not the panel, so their centres are frame units
        // like the public fields. The panel spans y 410 to 1510, so both still lie on it.
        confirm = MenuUi.Button(g, "ResumeButton", "<sprite name=play> Resume", ResumeCentre, new Vector2(560f, 140f), MenuUi.Good);
        cancel = MenuUi.Button(g, "DiscardButton", "Start over", DiscardCentre, new Vector2(420f, 100f), MenuUi.Muted, 44f);
        return group;
    }

    private static void ToggleSurvival(MainMenuSwipe swipe)
    {
        // A stored value other than 1 counts as off, so the tap turns survival on: 0 becomes 1,
        // and 1 becomes 0. The preference is written before the swipe refreshes the cards, so code
        // reading it during the refresh sees the new mode.
        var extreme = Prefs.GetInt(PrefsKeys.ExtremeMode) != 1;
        Prefs.SetInt(PrefsKeys.ExtremeMode, extreme ? 1 : 0);
        swipe.UpdateStagesBestTime(extreme);
    }
}
