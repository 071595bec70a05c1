/*
 * Brings a match up and takes it down in steps that each wait for the one before. LoadMatch loads
 * the background scene if one is named, then the stadium, whose callback starts a coroutine that
 * runs the director generator and hangs the result under the stadium root. UnloadMatch takes the
 * background first, then the stadium, then the director. A scene step that fails logs an error and
 * ends the chain there. CurrentDirector links the two halves: loading sets it last, and unloading
 * needs it alive to begin.
 */
using System.Collections;
using Gainline.Engine;
using Gainline.Engine.Audio;

namespace DerirIvav;

/// <summary>
/// The one entry point for building and tearing down a match: loads the background and stadium scenes, has the
/// director generator build the director and its match in the stadium, and reverses it all when leaving.
/// </summary>
public class RootGenerator : Component
{
    public const string kMultipleInstancesError =
        "There are multiple RootGenerator objects instanced at the moment. This shouldn't happen.";

    public StadiumLoader? StadiumLoader;
    public DirectorGenerator? DirectorGenerator;

    public static RootGenerator? Instance { get; private set; }

    public Director? CurrentDirector { get; private set; }

    protected override void Awake()
    {
        if (!StadiumLoader.IsAlive()) StadiumLoader = GetComponent<StadiumLoader>();
        if (!DirectorGenerator.IsAlive()) DirectorGenerator = GetComponent<DirectorGenerator>();
        // A second copy logs the error and leaves without taking Instance, so callers keep
        // reaching the first one.
        if (Instance.IsAlive())
        {
            Log.Error(kMultipleInstancesError);
            return;
        }
        Instance = this;
        if (Transform.Parent == null) DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate can be destroyed without clearing the slot the first copy still
        // holds.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Starts loading the set-up record's scenes and building its match; returns at once.</summary>
    public void LoadMatch(DirectorData directorData)
    {
        if (!StadiumLoader.IsAlive())
        {
            Log.Error("RootGenerator: no stadium loader; the match is not loaded.");
            return;
        }
        string? background = directorData.SceneOptions?.BackgroundSceneName;
        if (string.IsNullOrEmpty(background))
        {
            LoadStadium(directorData);
            return;
        }
        // The stadium is requested only inside this callback, so a background that fails to load
        // leaves no stadium or director behind.
        StadiumLoader!.LoadStadium(background, (success, _) =>
        {
            if (success) LoadStadium(directorData);
            else Log.Error($"RootGenerator: the background scene \"{background}\" did not load; the match is not loaded.");
        }, background: true);
    }

    private void LoadStadium(DirectorData directorData)
    {
        string stadium = directorData.SceneOptions?.StadiumSceneName ?? "";
        StadiumLoader!.LoadStadium(stadium, (success, root) =>
        {
            if (!success)
            {
                Log.Error($"RootGenerator: the stadium \"{stadium}\" did not load; the match is not loaded.");
                return;
            }
            // The match brings its own listener; the stadium's would hear everything twice.
            if (root != null)
            {
                // The listener's whole object is switched off, so whatever else sits on it or
                // below it goes inactive too.
                foreach (var listener in root.GetComponentsInChildren<AudioListener>())
                    listener.GameObject.SetActive(false);
            }
            StartCoroutine(GenerateDirector(directorData, root));
        }, background: false);
    }

    private IEnumerator GenerateDirector(DirectorData directorData, Transform? targetTransform)
    {
        Director? director = null;
        if (DirectorGenerator.IsAlive())
        {
            var routine = DirectorGenerator.GenerateDirector(directorData);
            while (routine.MoveNext())
            {
                // The routine is stepped by hand so its values can be inspected: a yielded
                // Director is remembered, the last one winning, and each value is passed on so
                // that the engine still sees the waits.
                if (routine.Current is Director made) director = made;
                yield return routine.Current;
            }
        }
        else
        {
            Log.Error("RootGenerator: no director generator; the match is not built.");
        }
        // Set only once the routine has run out, so during a first build UnloadMatch still finds
        // no match and refuses.
        CurrentDirector = director;
        if (director.IsAlive() && targetTransform != null) director.Transform.SetParent(targetTransform, worldPositionStays: false);
    }

    /// <summary>Starts unloading the current match; refused with an error when none is loaded.</summary>
    public void UnloadMatch()
    {
        if (!CurrentDirector.IsAlive())
        {
            Log.Error("RootGenerator: there is no match to unload.");
            return;
        }
        if (!StadiumLoader.IsAlive())
        {
            Log.Error("RootGenerator: no stadium loader; the match is not unloaded.");
            return;
        }
        string? background = CurrentDirector.DirectorData?.SceneOptions?.BackgroundSceneName;
        if (string.IsNullOrEmpty(background))
        {
            UnloadStadium();
            return;
        }
        StadiumLoader!.UnloadBackground(background, success =>
        {
            if (success) UnloadStadium();
            else Log.Error($"RootGenerator: the background scene \"{background}\" did not unload; the match stays.");
        });
    }

    private void UnloadStadium()
    {
        StadiumLoader!.UnloadStadium(success =>
        {
            if (!success)
            {
                Log.Error("RootGenerator: the stadium did not unload; the match stays.");
                return;
            }
            // The director may already have gone with the stadium it was parented to, hence the
            // check before destroying it.
            if (CurrentDirector.IsAlive()) DestroyImmediate(CurrentDirector.GameObject);
            CurrentDirector = null;
        });
    }
}
