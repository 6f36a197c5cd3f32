using System.Numerics;
using Raylib_cs;
using Tidefinder.Engine.Rendering;
using Material = Tidefinder.Engine.Rendering.Material;

namespace Tidefinder.Desktop.RaylibBackend;

/// <summary>
/// One linked fragment shader that materials name. A material's float values go to the uniforms of the
/// same names; each name's location is asked of GL once and remembered, so setting a material's values
/// allocates nothing after its first use. A shader that declares <c>uniform vec4 uvRect</c> also gets
/// the item's UV rectangle, so its effect can run across the sprite whatever part of a texture it is.
/// </summary>
internal sealed class MaterialShader : IDisposable
{
    public const string UvRectUniform = "uvRect";

    private const int Missing = -1;

    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private readonly int uvRectLocation;
    private bool disposed;

    public MaterialShader(string name, Shader shader)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Shader = shader;
        uvRectLocation = Raylib.GetShaderLocation(shader, UvRectUniform);
    }

    public string Name { get; }

    public Shader Shader { get; }

    public bool UsesUvRect => uvRectLocation != Missing;

    /// <summary>Sends every value of <paramref name="material"/>; names the shader does not declare are skipped.</summary>
    public void SetValues(Material material)
    {
        for (int i = 0; i < material.Count; i++)
        {
            int location = LocationOf(material.GetName(i));
            if (location != Missing)
            {
                Raylib.SetShaderValue(Shader, location, material.GetValue(i), ShaderUniformDataType.Float);
            }
        }
    }

    public void SetUvRect(UvRect uv)
    {
        if (UsesUvRect)
        {
            Raylib.SetShaderValue(Shader, uvRectLocation, new Vector4(uv.U0, uv.V0, uv.U1, uv.V1), ShaderUniformDataType.Vec4);
        }
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            Raylib.UnloadShader(Shader);
        }
    }

    private int LocationOf(string name)
    {
        if (!locations.TryGetValue(name, out int location))
        {
            location = Raylib.GetShaderLocation(Shader, name);
            locations.Add(name, location);
        }

        return location;
    }
}
