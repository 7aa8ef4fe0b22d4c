using System.Numerics;

namespace Quillbloom.Platform.Input;

/// <summary>The phase of a touch in the current frame.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen (the left mouse button is finger 0).</summary>
/// <param name="FingerId">Which finger.</param>
/// <param name="Phase">What the finger did this frame.</param>
/// <param name="Position">Position in window pixels, origin at the bottom left.</param>
/// <param name="DeltaPosition">Movement since the last frame, in window pixels.</param>
/// <param name="TapCount">1 for a single press, 2 for the second press of a double tap.</param>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition, int TapCount);
