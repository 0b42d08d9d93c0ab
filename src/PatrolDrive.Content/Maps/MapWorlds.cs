using System.Collections.Concurrent;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Content.Maps;

/// <summary>
/// The baked worlds of the maps, made once per run on worker threads (from start-up on), so entering a map
/// only has to place ready meshes instead of laying out the whole town while the loading screen stands still.
/// </summary>
public static class MapWorlds
{
    static readonly ConcurrentDictionary<int, Lazy<Task<MapWorldBuilder.Baked>>> worlds = new();

    // Every scene on the city (the maps' scene and the pursuit) shares its one bake, as MapLibrary.ForScene does.
    static int Key(int sceneIndex) => sceneIndex == 5 ? 5 : 3;

    /// <summary>Starts baking the map of scene <paramref name="sceneIndex"/> unless it is baked or under way.</summary>
    public static Task<MapWorldBuilder.Baked> Prepare(int sceneIndex)
        => worlds.GetOrAdd(Key(sceneIndex), i => new Lazy<Task<MapWorldBuilder.Baked>>(() => Task.Run(() => new MapWorldBuilder(MapLibrary.ForScene(i)).Bake()))).Value;

    /// <summary>The baked world of a map, waiting for it when it is still being made.</summary>
    public static MapWorldBuilder.Baked Get(int sceneIndex)
    {
        var task = Prepare(sceneIndex);
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            // A failed bake is not kept: the next visit tries again.
            worlds.TryRemove(Key(sceneIndex), out _);
            Log.Error($"map of scene {sceneIndex}: building its world failed: {e}");
            throw;
        }
    }
}
