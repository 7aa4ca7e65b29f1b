namespace Clearround.Platform;

/// <summary>The overlays the host draws over the frame: banners first, then the modal one on top.</summary>
public sealed class OverlayStack : IHostOverlay
{
    private readonly List<IHostOverlay> banners = new();

    public IModalOverlay? Modal { get; private set; }
    public IReadOnlyList<IHostOverlay> Banners => banners;
    public bool IsEmpty => Modal is null && banners.Count == 0;

    public void AddBanner(IHostOverlay banner)
    {
        if (!banners.Contains(banner)) banners.Add(banner);
    }

    public void RemoveBanner(IHostOverlay banner) => banners.Remove(banner);

    /// <summary>Shows a full-screen overlay; false when one is showing already.</summary>
    public bool ShowModal(IModalOverlay overlay)
    {
        if (Modal != null) return false;
        Modal = overlay;
        return true;
    }

    internal void CloseModal() => Modal = null;

    public void Describe(List<GuiCommand> into, int screenWidth, int screenHeight)
    {
        foreach (var b in banners) b.Describe(into, screenWidth, screenHeight);
        Modal?.Describe(into, screenWidth, screenHeight);
    }
}
