using Raylib_cs;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;
using Material = Tidefinder.Engine.Rendering.Material;

namespace Tidefinder.Desktop.RaylibBackend;

/// <summary>
/// The material shaders, read at start-up from the <c>Shaders</c> folder beside the executable: every
/// <c>name.fs</c> there is the fragment shader materials call "name", over raylib's default vertex
/// shader. A shader that is missing or does not link is logged once and its materials draw with the
/// default shader, so a driver that rejects one effect costs that effect, not the game.
/// </summary>
internal sealed unsafe class ShaderLibrary : IDisposable
{
    public const string FolderName = "Shaders";
    public const string Extension = ".fs";

    private readonly Dictionary<string, MaterialShader> shaders = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly ILog log;

    private ShaderLibrary(ILog log) => this.log = log;

    /// <summary>Compiles every shader of <paramref name="folder"/>; needs the window's GL context.</summary>
    public static ShaderLibrary Load(string folder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        var library = new ShaderLibrary(log);
        if (!Directory.Exists(folder))
        {
            log.Write(LogLevel.Error, $"No shader folder at {folder}: every material draws with the default shader.");
            return library;
        }

        string[] files = Directory.GetFiles(folder, "*" + Extension);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            library.LoadFile(file);
        }

        return library;
    }

    /// <summary>
    /// The shader a material names, or null for the default one: the name "default", and any name with
    /// no working shader (reported once, the first time a material asks for it).
    /// </summary>
    public MaterialShader? Find(string name)
    {
        if (shaders.TryGetValue(name, out MaterialShader? shader))
        {
            return shader;
        }

        if (!string.Equals(name, Material.DefaultShader, StringComparison.Ordinal) && reported.Add(name))
        {
            log.Write(LogLevel.Warning, $"A material asks for shader '{name}', which is not loaded; it draws with the default shader.");
        }

        return null;
    }

    public void Dispose()
    {
        foreach (MaterialShader shader in shaders.Values)
        {
            shader.Dispose();
        }

        shaders.Clear();
    }

    private void LoadFile(string file)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        byte[] source;
        try
        {
            if (!ContainedPath.IsInside(Path.GetDirectoryName(file)!, file))
            {
                Report(name, $"Shader '{name}' is a link to a file outside its folder, which is not read; its materials draw with the default shader.");
                return;
            }

            source = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(name, $"Shader '{name}' could not be read ({e.Message}); its materials draw with the default shader.");
            return;
        }

        // raylib wants a NUL-terminated string; a null vertex source means its default vertex shader.
        byte[] terminated = new byte[source.Length + 1];
        source.CopyTo(terminated, 0);
        Shader shader;
        fixed (byte* text = terminated)
        {
            shader = Raylib.LoadShaderFromMemory(null, (sbyte*)text);
        }

        // On a compile or link failure raylib quietly hands back its default shader, which still counts
        // as valid: only the program id tells them apart.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Report(name, $"Shader '{name}' did not compile or link on this GPU (raylib's console output says why); its materials draw with the default shader.");
            return;
        }

        shaders[name] = new MaterialShader(name, shader);
    }

    private void Report(string name, string message)
    {
        reported.Add(name);
        log.Write(LogLevel.Error, message);
    }
}
