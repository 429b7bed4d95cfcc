namespace Spree.Platform;

/// <summary>
/// Marks a method that <see cref="Component.Invoke"/> calls by name. Its call is made when its
/// component type first joins an engine (as a scene loads), so its first delayed call makes no
/// garbage; an unmarked method is looked up by its first delayed call instead.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class DelayedCallAttribute : Attribute;
