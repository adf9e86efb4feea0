namespace Tolmar.Modules.Translation;

/// <summary>Raised when a language has been loaded.</summary>
public delegate void languageLoaded();
