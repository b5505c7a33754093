/*
 * Builds the layout's constructions under one handler object, found by name or created, and
 * registers the builder's blueprint with the game controller.
 */
using Holdout.Content.Constructions;
using Holdout.Content.Data;
using Holdout.Engine.Core;

namespace Holdout.Content.Scenes;

/// <summary>Puts a level's fences, gates and towers under its constructions handler and gives the level controller the builder.</summary>
public static class LevelConstructions
{
    public const string HandlerName = "Constructions";

    public static List<ConstructableObject> Build(Scene scene, SceneObject system, LevelLayout layout, GameController game)
    {
        var handler = system.FindChild(HandlerName) ?? scene.CreateObject(HandlerName, system);
        if (handler.GetComponent<ConstructableObjectsHandler>() is null)
        {
            handler.AddComponent<ConstructableObjectsHandler>();
        }

        var built = ConstructionContent.Build(scene, handler, layout.Constructions);
        // Appended on each call without a check for an existing Constructor entry, so run Build
        // once per controller or the list grows a duplicate.
        game._aiBlueprints.Add(new AIBlueprintByType(AIType.Constructor, ConstructionContent.BuilderBlueprint(layout.Constructions.Builder)));
        return built;
    }
}
