using Brambleton.Engine;
using Tolmar.Modules.Core;

namespace Tolmar.Modules.Translation;

/// <summary>Texts shown by key: the scene builders and the game's code put a text on screen through these, so
/// it is in the player's language and follows a change of it.</summary>
public static class Translated
{
    /// <summary>Makes <paramref name="text"/> show the translation of <paramref name="key"/>, with values in its
    /// placeholders, now and after every change of language.</summary>
    public static Text Keyed(this Text text, string key, params object[] values)
    {
        var translation = Of(text);
        if (translation.Key != key || !SameValues(translation.Values, values))
        {
            translation.Show(key, values);
        }

        return text;
    }

    /// <summary>Makes <paramref name="text"/> show a whole number grouped in the way of the language, now and
    /// after every change of language.</summary>
    public static Text ShowNumber(this Text text, long value)
    {
        Of(text).ShowNumber(value);
        return text;
    }

    /// <summary>Makes <paramref name="text"/> show a percentage in the way of the language.</summary>
    public static Text ShowPercent(this Text text, float percent)
    {
        Of(text).ShowPercent(percent);
        return text;
    }

    /// <summary>Stops the text following a key, for a text that shows something else from now on.</summary>
    public static void Unkeyed(this Text text)
    {
        if (text.GameObject.GetComponent<TranslationText>() is { } translation)
        {
            translation.Show(string.Empty);
        }
    }

    private static TranslationText Of(Text text) =>
        text.GameObject.GetComponent<TranslationText>() ?? text.GameObject.AddComponent<TranslationText>();

    /// <summary>The text of a key in the current language; the key's marker text when there is no module.</summary>
    public static string Get(string key) =>
        ModuleManager.GetModule<TranslationModule>()?.GetTranslation(key) ?? TranslationModule.ShippedText(key);

    /// <summary>The text of a key with values in its placeholders.</summary>
    public static string Format(string key, params object[] values) => TextFormat.Fill(Get(key), values);

    private static bool SameValues(IReadOnlyList<object> a, object[] b)
    {
        if (a.Count != b.Length)
        {
            return false;
        }

        for (int i = 0; i < b.Length; i++)
        {
            if (!Equals(a[i], b[i]))
            {
                return false;
            }
        }

        return true;
    }
}
