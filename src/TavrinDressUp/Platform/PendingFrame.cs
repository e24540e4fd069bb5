using TavrinDressUp.Engine.Rendering;

namespace TavrinDressUp.Platform;

/// <summary>A frame drawn and not yet read (see <see cref="StageCapture.Draw"/>).</summary>
public readonly struct PendingFrame
{
    private readonly CameraGrabber? grabber;
    private readonly byte[] into;

    internal PendingFrame(CameraGrabber? grabber, byte[] into)
    {
        this.grabber = grabber;
        this.into = into;
    }

    /// <summary>The frame's pixels, 8-bit RGB rows from the top, in the buffer it was drawn for.</summary>
    public byte[] Read() => grabber == null ? into : grabber.Read(into);
}
