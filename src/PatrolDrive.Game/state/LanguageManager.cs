using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// Decides the interface language once per run and, after every scene load, pushes it to the language
/// components of the new scene. The first one made is kept across scene loads; later copies remove themselves.
/// </summary>
public sealed class LanguageManager : Behaviour
{
    // The run's language, kept on the runtime (see RuntimeState).
    sealed class Run
    {
        public Language mLanguage;
        public bool isLoad;
    }

    static Run S => RuntimeState<Run>.Current;

    public static Language mLanguage { get => S.mLanguage; set => S.mLanguage = value; }
    /// <summary>A keeper exists for this run.</summary>
    public static bool isLoad { get => S.isLoad; set => S.isLoad = value; }

    Action<Scene> onSceneLoaded;

    protected override void Awake()
    {
        if (isLoad)
        {
            Destroy(gameObject);
            return;
        }
        isLoad = true;
        DontDestroyOnLoad(gameObject);
        mLanguage = Application.SystemLanguageIsChinese ? Language.Chinese : Language.English;
        onSceneLoaded = _ => ChangLanguge();
        SceneManager.sceneLoaded += onSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (onSceneLoaded != null && Runtime.Current != null) SceneManager.sceneLoaded -= onSceneLoaded;
        onSceneLoaded = null;
    }

    /// <summary>Applies the current language to the loaded scenes.</summary>
    public void ChangLanguge()
    {
        Log.Info("=======================" + mLanguage);
        foreach (var c in FindObjectsOfType<LanguageImageComponent>()) c.ChangLanguage(mLanguage);
        foreach (var c in FindObjectsOfType<LanguageTextComponent>()) c.ChangLanguage(mLanguage);
        foreach (var c in FindObjectsOfType<LanguageTextMeshComponent>()) c.ChangLanguage(mLanguage);
    }

    /// <summary>Shown text: literal "\n" pairs and "*" both mean a line break in stored texts.</summary>
    internal static string WithLineBreaks(string s)
        => string.IsNullOrEmpty(s) ? "" : s.Replace("\\n", "\n").Replace("*", "\n");
}
