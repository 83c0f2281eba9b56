namespace Tidehall.Localization;

/// <summary>The seven sets of menu texts.</summary>
public enum TextSet { Korean, English, Japanese, Chinese, German, French, Russian }
