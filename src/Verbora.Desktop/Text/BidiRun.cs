namespace Verbora.Desktop.Text;

/// <summary>Characters [Start, End) of one line shown in one direction; lines list them left to right.</summary>
internal readonly record struct BidiRun(int Start, int End, bool IsRightToLeft);
