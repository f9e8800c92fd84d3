namespace Hoverhawk.Platform;

/// <summary>
/// A curve of values over time through keys (time, value). Between two keys the value
/// follows a smooth ease (zero slope at each key) or a straight line; before the first key
/// and after the last it holds the end values. Faders use one for opacity over time.
/// </summary>
[Serializable]
public sealed class Curve
{
    public struct Key
    {
        public float Time, Value;
        public Key(float time, float value) { Time = time; Value = value; }
    }

    /// <summary>The keys, in rising time.</summary>
    public List<Key> Keys = new();
    /// <summary>Straight lines between keys instead of the smooth ease.</summary>
    public bool Linear;

    public Curve() { }
    public Curve(params Key[] keys) { Keys.AddRange(keys); Keys.Sort((a, b) => a.Time.CompareTo(b.Time)); }

    /// <summary>From value a at time ta to value b at time tb, easing in and out.</summary>
    public static Curve EaseInOut(float ta, float a, float tb, float b) => new(new Key(ta, a), new Key(tb, b));
    /// <summary>A straight line from value a at time ta to value b at time tb.</summary>
    public static Curve Straight(float ta, float a, float tb, float b) => new(new Key(ta, a), new Key(tb, b)) { Linear = true };

    /// <summary>Time of the last key (0 without keys).</summary>
    public float Duration => Keys.Count == 0 ? 0 : Keys[^1].Time;

    public float Evaluate(float t)
    {
        if (Keys.Count == 0) return 0;
        if (float.IsNaN(t) || t <= Keys[0].Time) return Keys[0].Value;
        if (t >= Keys[^1].Time) return Keys[^1].Value;
        for (int i = 1; i < Keys.Count; i++)
        {
            var k1 = Keys[i];
            if (t > k1.Time) continue;
            var k0 = Keys[i - 1];
            float span = k1.Time - k0.Time;
            float u = span > 0 ? (t - k0.Time) / span : 1f;
            if (!Linear) u = u * u * (3 - 2 * u);
            return k0.Value + (k1.Value - k0.Value) * u;
        }
        return Keys[^1].Value;
    }
}
