namespace Spree.Desktop.Balance;

/// <summary>A level file as a balance run plays it: its file name, the name inside it and its text.</summary>
public sealed record BalanceLevel(string File, string Name, string Json);
