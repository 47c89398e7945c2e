using Catchfire.Platform;

namespace Catchfire.Presentation;

/// <summary>
/// Shows the Japanese or the English version of a piece of the scene. A switch starts in the
/// current language when it is created (also inside a stage made later) and follows every change.
/// </summary>
public sealed class SwitchActiveByLanguage : Behaviour
{
    /// <summary>Every live switch, in order of creation.</summary>
    public static readonly Registry<SwitchActiveByLanguage> switchActiveByLanguages = new();

    /// <summary>Shown for Japanese (optional).</summary>
    public Entity? japanese;

    /// <summary>Shown for English (optional).</summary>
    public Entity? english;

    protected override void Awake()
    {
        switchActiveByLanguages.Add(this);
        if (Language.instance is { } language) ChangeLanguage(language.langType);
    }

    protected override void OnDestroy() => switchActiveByLanguages.Remove(this);

    /// <summary>Japanese shows <see cref="japanese"/> and hides <see cref="english"/>; any other value the reverse. Unset entities are skipped.</summary>
    public void ChangeLanguage(Language.LangType langType)
    {
        var ja = langType == Language.LangType.japanese;
        japanese?.SetActive(ja);
        english?.SetActive(!ja);
    }
}
