using System.Numerics;
using Holdout.Content.Loading;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Template.Scripts.Ads;
using Template.Scripts.Analytics;
using Template.Scripts.DI;
using Template.Scripts.Utils;

namespace Holdout.Content.Scenes;

/// <summary>
/// The game's scenes as a build list: 0 the boot scene, 1 the main menu, 2 and on one level scene per stage
/// of the content (stage number = build index - 2).
/// </summary>
public static class GameScenes
{
    public const int Boot = 0;
    public const int MainMenu = 1;
    public const int FirstLevel = 2;

    public static readonly Color Panel = new(0.1f, 0.11f, 0.14f, 0.88f);
    public static readonly Color Accent = Color.FromHex("#f2b33d");

    /// <summary>The build list for <paramref name="content"/>, in order.</summary>
    public static List<(string Name, Action<Scene> Build)> BuildList(GameContent content)
    {
        var list = new List<(string, Action<Scene>)>
        {
            ("boot", scene => BuildBoot(scene, content)),
            ("menu", scene => BuildMainMenu(scene, content)),
        };
        for (var stage = 0; stage < content.Levels.Count; stage++)
        {
            var index = stage;
            list.Add(("level" + (stage + 1), scene => LevelScene.Build(scene, content, index)));
        }

        return list;
    }

    /// <summary>Adds the build list to a loop's scenes (which must be empty, so the indices are right).</summary>
    public static void AddBuildList(SceneManager scenes, GameContent content)
    {
        if (scenes.Count != 0)
        {
            throw new InvalidOperationException($"The game's scenes must come first in the build list; it already holds {scenes.Count}.");
        }

        foreach (var (name, build) in BuildList(content))
        {
            scenes.Add(name, build);
        }
    }

    /// <summary>
    /// The system object every scene has: the composition root and the services each scene offers; a level adds
    /// its own on top.
    /// </summary>
    public static SceneObject SystemObject(Scene scene)
    {
        var system = scene.CreateObject("System");
        system.AddComponent<ComponentInjector>();
        system.AddComponent<WaitSystem>();
        system.AddComponent<OtherUtils>();
        system.AddComponent<SceneProgression>();
        system.AddComponent<AdsSystem>();
        system.AddComponent<AnalyticsHandler>();
        system.AddComponent<SaveSystem>();
        system.AddComponent<SoundDirector>();
        return system;
    }

    /// <summary>The system object of a scene that plays with the player's equipment: its save system knows the authored items and skins.</summary>
    public static SceneObject SystemObject(Scene scene, GameContent content)
    {
        var system = SystemObject(scene);
        system.GetComponent<SaveSystem>()!.UseCatalogue(content.Meta.ToAllItems(), content.Meta.ToSkinsConfig());
        return system;
    }

    /// <summary>The boot scene: the consent dialog, asked once, then the first level on the very first launch, the menu afterwards.</summary>
    public static void BuildBoot(Scene scene) => BuildBoot(scene, null);

    public static void BuildBoot(Scene scene, GameContent? content)
    {
        var system = SystemObject(scene);
        var notifications = system.AddComponent<PushNotificationsManager>();
        if (content is not null)
        {
            notifications._notifications = NotificationLoader.ToConfig(content.Notifications);
        }

        var canvas = UiFactory.CreateCanvas(scene, "Consent", 10);
        var container = UiFactory.CreateRect(MenuUi.Frame(canvas.SceneObject), "Container");
        container.Stretch();
        var group = container.SceneObject.AddComponent<UiGroup>();
        var shade = UiFactory.CreateImage(container.SceneObject, "Shade", new Color(0f, 0f, 0f, 0.55f));
        MenuUi.Cover(shade.Rect);
        var panel = MenuUi.Box(container.SceneObject, "Panel", new Vector2(540f, 960f), new Vector2(900f, 1000f));
        var p = panel.SceneObject;
        MenuUi.Label(p, "Title", "Your data", 72f, new Vector2(450f, 110f), new Vector2(800f, 100f), Accent);
        MenuUi.Label(
            p,
            "Text",
            "Holdout keeps your progress on this device and sends anonymous play statistics to help improve the game. Read the terms and the privacy policy below; tap Accept to agree and play.",
            40f,
            new Vector2(450f, 380f),
            new Vector2(780f, 380f),
            Color.White).Wrap = true;
        var terms = MenuUi.Button(p, "TermsButton", "<sprite name=document> Terms of service", new Vector2(450f, 640f), new Vector2(700f, 100f), MenuUi.PanelLight, 42f);
        var privacy = MenuUi.Button(p, "PrivacyButton", "<sprite name=document> Privacy policy", new Vector2(450f, 760f), new Vector2(700f, 100f), MenuUi.PanelLight, 42f);
        var accept = MenuUi.Button(p, "Accept", "Accept", new Vector2(450f, 900f), new Vector2(520f, 130f), Accent);
        container.SceneObject.SetActive(false);
        var dialog = canvas.SceneObject.AddComponent(new GDPRCanvas
        {
            _container = container.SceneObject,
            _group = group,
            _accept = accept,
            _termsOfService = terms,
            _privacyPolicy = privacy,
        });

        Backdrop(scene, "Holdout");
        system.AddComponent(new FirstScene { _pushNotificationsManager = notifications, _gdprCanvas = dialog });
    }

    /// <summary>The main menu: the stage strip, money, settings, the inventory and shop pages and the resume panel.</summary>
    public static void BuildMainMenu(Scene scene, GameContent content) => MenuScene.Build(scene, content);

    /// <summary>A quiet backdrop for the menus: sky, a patch of the level's grass, the name on top.</summary>
    internal static void Backdrop(Scene scene, string? title)
    {
        var cameraObject = scene.CreateObject("Camera", new Vector3(0f, 6f, -9f));
        cameraObject.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(28f, 0f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Color.FromHex("#a9cbe3");
        var ground = scene.CreateObject("Ground");
        ground.AddComponent<ShapeRenderer>().Set(ShapeKind.Plane, new Vector3(80f, 1f, 80f), Color.FromHex("#7ea35a")).CastShadows = false;
        if (title is null)
        {
            return;
        }

        var name = scene.CreateObject("Title").AddComponent<ScreenText>();
        name.Text = title;
        name.Position = new Vector2(540f, 260f);
        name.Size = 140f;
        name.Bold = true;
        name.Alignment = Holdout.Engine.Rendering.TextAlignment.Center;
    }
}
