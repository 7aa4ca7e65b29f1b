using Clearround.Platform;

namespace Clearround.Game.Config;

/// <summary>Opens a configured store page through the application (whose address policy has the last word).</summary>
public static class StorePages
{
    public static bool Open(Engine engine, string? address, string what)
    {
        if (address is null)
        {
            engine.Log.Write($"Store page not opened: {what} is not configured");
            return false;
        }
        return engine.Application.OpenUrl(address);
    }
}
