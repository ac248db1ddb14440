
namespace QMStruct;

/// <summary>A text a label has shown, with the size it was drawn at and its font style (0 plain).</summary>
public readonly record struct DynamicFontData(string text, int size, int style);
