namespace Clearround.Game.Ads;

/// <summary>Marks a function meant to be called back from native code. It carries no data and no behaviour.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class NativeCallbackAttribute : Attribute
{
    public NativeCallbackAttribute(Type type) => _ = type;
}
