using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Progress;

namespace Catchfire.Presentation;

/// <summary>
/// The current display language, the one source of it in the game. The scene holds every
/// language-dependent piece twice, and each <see cref="SwitchActiveByLanguage"/> shows the one
/// that matches. A choice made through the setters reaches every switch, all together, in this
/// behaviour's next frame step, and is then stored under "langType"; nothing is stored until the
/// language actually changes.
/// <para>It must be created before any switch, so it stands before them in the scene.</para>
/// </summary>
public sealed class Language : Behaviour
{
    public enum LangType { japanese = 0, english = 1 }

    /// <summary>The preference key of the chosen language.</summary>
    public const string LangTypeKey = ProgressKeys.langType;

    public static Language? instance;

    /// <summary>The language panel; its bool "display" shows or hides it.</summary>
    public Animator? animator;

    /// <summary>The current language; the scene's value is the one used when none has been stored.</summary>
    public LangType langType;

    // The language the switches were last told.
    private LangType beforeLangType;

    protected override void Awake()
    {
        instance = this;
        // A stored number that is no language reads as the scene's language.
        langType = (LangType)SavedValues.ReadOneOf(World, LangTypeKey, (int)langType, Enum.GetValues<LangType>().Length);
        beforeLangType = langType;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (langType == beforeLangType) return;
        foreach (var s in SwitchActiveByLanguage.switchActiveByLanguages) s.ChangeLanguage(langType);
        beforeLangType = langType;
        World.Prefs.SetInt(LangTypeKey, (int)langType);
    }

    public void SetLanguageJapanese() => langType = LangType.japanese;

    public void SetLanguageEnglish() => langType = LangType.english;

    /// <summary>Shows the language panel (on arrival in the lobby).</summary>
    public void Display() => animator?.SetBool("display", true);

    /// <summary>Hides the language panel (when a run starts after the tutorial).</summary>
    public void Hide() => animator?.SetBool("display", false);
}
