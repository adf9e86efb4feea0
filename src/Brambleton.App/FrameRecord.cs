namespace Brambleton.App;

/// <summary>One frame of the frame log.</summary>
public readonly record struct FrameRecord(
    int Frame,
    double StartMs,
    double UpdateMs,
    double DrawMs,
    double PresentMs,
    double IntervalMs,
    long AllocatedBytes,
    int DrawCalls,
    bool Saved,
    int Collections,
    bool Background = false);
