namespace Tidefinder.Engine.Rendering;

/// <summary>
/// A shader by name with named float values, one instance per renderer so each can animate its own.
/// Values live in small fixed arrays: setting an existing name every frame allocates nothing.
/// </summary>
public sealed class Material
{
    public const string DefaultShader = "default";

    private const int MaxValues = 8;

    private readonly string[] names = new string[MaxValues];
    private readonly float[] values = new float[MaxValues];

    public Material(string shader)
    {
        ArgumentException.ThrowIfNullOrEmpty(shader);
        Shader = shader;
    }

    /// <summary>Which fragment shader the backend uses; unknown names draw with the default one.</summary>
    public string Shader { get; }

    public int Count { get; private set; }

    public string GetName(int index) => names[CheckIndex(index)];

    public float GetValue(int index) => values[CheckIndex(index)];

    public void SetFloat(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int index = IndexOf(name);
        if (index < 0)
        {
            if (Count == MaxValues)
            {
                throw new InvalidOperationException($"Material '{Shader}' holds at most {MaxValues} values.");
            }

            index = Count++;
            names[index] = name;
        }

        values[index] = value;
    }

    public float GetFloat(string name, float fallback = 0f)
    {
        int index = IndexOf(name);
        return index < 0 ? fallback : values[index];
    }

    public bool HasFloat(string name) => IndexOf(name) >= 0;

    private int IndexOf(string name)
    {
        for (int i = 0; i < Count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private int CheckIndex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        return index;
    }
}
