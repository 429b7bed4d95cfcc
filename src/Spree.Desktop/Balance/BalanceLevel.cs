namespace Spree.Desktop.Balance;

/// <summary>A level file as a balance run plays it: its file name, the name inside it, its text, and the most frames a child may run before its race counts as unfinished.</summary>
public sealed record BalanceLevel(string File, string Name, string Json, int FrameCap);
