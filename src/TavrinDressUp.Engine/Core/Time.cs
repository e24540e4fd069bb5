namespace TavrinDressUp.Engine.Core;

/// <summary>The clock of the runtime running on this thread.</summary>
public static class Time
{
    public static float DeltaTime => Runtime.Current.Clock.DeltaTime;

    public static double Now => Runtime.Current.Clock.Time;

    public static long FrameCount => Runtime.Current.Clock.FrameCount;
}
