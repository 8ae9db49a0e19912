using System.Numerics;

namespace Marlo.Engine.Ui;

/// <summary>Exponential easing shared by springs, scroll momentum and glides; frame-rate independent.</summary>
public static class UiSpringMath
{
    /// <summary>The fraction of the remaining distance covered in <paramref name="deltaTime"/>.</summary>
    public static float SpringFactor(float strength, float deltaTime) => 1f - MathF.Exp(-strength * deltaTime);

    public static Vector3 SpringLerp(Vector3 from, Vector3 to, float strength, float deltaTime) =>
        Vector3.Lerp(from, to, SpringFactor(strength, deltaTime));

    public static Vector2 SpringLerp(Vector2 from, Vector2 to, float strength, float deltaTime) =>
        Vector2.Lerp(from, to, SpringFactor(strength, deltaTime));

    /// <summary>
    /// Decays <paramref name="velocity"/> (units per second) over <paramref name="deltaTime"/> and returns the
    /// distance travelled meanwhile.
    /// </summary>
    public static Vector3 SpringDampen(ref Vector3 velocity, float strength, float deltaTime)
    {
        if (strength <= 0)
        {
            var straight = velocity * deltaTime;
            return straight;
        }
        var decay = MathF.Exp(-strength * deltaTime);
        var offset = velocity * ((1f - decay) / strength);
        velocity *= decay;
        return offset;
    }
}
