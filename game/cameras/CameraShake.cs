using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>A smoothly wandering value of about −1 to 1, for camera wobble: a walk through a noise field at <see cref="speed"/>.</summary>
public class Noise
{
    /// <summary>Where the walk through the noise field started (random).</summary>
    public Vector2 seed;
    public float speed;

    public Noise(float speed)
    {
        float sx = Rand.Range(0f, 1f);
        float sy = Rand.Range(0f, 1f);
        seed = new Vector2(sx, sy);
        this.speed = speed;
    }

    /// <summary>Advances the walk by one frame and returns its value.</summary>
    public float Update()
    {
        seed += Vector2.One * speed * Time.Delta;
        return Perlin.Noise(seed.X, seed.Y) * 2f - 1f;
    }
}

/// <summary>
/// A continuous wobble in the world x–y plane around the position the object had at its
/// first frame: a big slow swing and a small quick one. It holds the object at that rest
/// position, so it suits cameras that stand still.
/// </summary>
public class CameraShake : Behaviour
{
    public Transform myTransform = null!;
    public Vector3 initPos;
    public float bigRadius = 3f;
    public float bigSpeed = 0.5f;
    public float smallRadius = 0.5f;
    public float smallSpeed = 2f;
    public Noise noiseBigX = null!, noiseBigY = null!, noiseSmallX = null!, noiseSmallY = null!;

    public override void FirstFrame()
    {
        myTransform = Transform;
        initPos = myTransform.Position;
        noiseBigX = new Noise(bigSpeed);
        noiseBigY = new Noise(bigSpeed);
        noiseSmallX = new Noise(smallSpeed);
        noiseSmallY = new Noise(smallSpeed);
    }

    public override void Frame()
    {
        if (noiseBigX == null) return;
        float bigX = noiseBigX.Update();
        float smallX = noiseSmallX.Update();
        float bigY = noiseBigY.Update();
        float smallY = noiseSmallY.Update();
        myTransform.Position = initPos + new Vector3(bigX * bigRadius + smallX * smallRadius, bigY * bigRadius + smallY * smallRadius, 0);
    }
}
