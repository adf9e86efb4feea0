namespace Tolmar.Modules.Translation;

/// <summary>A value for a placeholder that is itself a translated text: "{0}: {1}" with a product's name.</summary>
public readonly record struct TextOfKey(string Key);
