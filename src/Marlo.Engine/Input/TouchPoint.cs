using System.Numerics;

namespace Marlo.Engine;

/// <summary>One finger on the screen this frame. Positions are screen pixels, origin bottom-left, y up.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
