namespace Velmora.Platform.Backend.UI;

/// <summary>Width in pixels of a piece of text.</summary>
internal delegate float TextMeasure(ReadOnlySpan<char> text);
