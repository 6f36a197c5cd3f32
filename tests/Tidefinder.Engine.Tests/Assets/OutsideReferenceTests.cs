/*
 * Feeds the sprite importer, the sprite registry, the sound library and the containment check with
 * content that points out of its folder, and asserts how each one responds. A test instance owns
 * two temporary folders, one for the content and one for what lies outside it, and a loopback
 * listener that plays the network. The constructor starts the listener, so its port is known
 * before a test writes it into a sprite. A fetch would leave a connection waiting in the
 * listener's queue, which is how the tests detect one without ever answering it.
 */
using System.Net;
using System.Net.Sockets;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Audio;

namespace Tidefinder.Engine.Tests.Assets;

/// <summary>
/// Content reaches nothing outside its folder: a sprite that points at the network or at another file is
/// refused by name before anything is fetched, and a link out of a content folder is not followed.
/// </summary>
public sealed class OutsideReferenceTests : IDisposable
{
    /// <summary>
    /// The xlink prefix has to be declared here because some bodies use xlink:href; an undeclared
    /// prefix would make the XML itself invalid, and the import would fail for the wrong reason.
    /// </summary>
    private const string Root = "viewBox=\"0 0 100 100\" xmlns:xlink=\"http://www.w3.org/1999/xlink\"";
    /// <summary>
    /// The rows in References are static and exist before a listener has a port, so they carry this
    /// marker and the test swaps in the real address.
    /// </summary>
    private const string Server = "{server}";
    private const string LocalPicture = "{picture}";

    private readonly SvgFolder folder = new();
    private readonly SvgFolder elsewhere = new();
    /// <summary>
    /// Port 0 asks the system for a free port, so test runs side by side do not collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);

    public OutsideReferenceTests() => listener.Start();

    /// <summary>
    /// Each row is the body of one sprite with one kind of reference. The data: row is refused
    /// although its bytes are embedded, and the last row spells the u of url as the CSS escape \75,
    /// so a plain search for "url(" would miss it.
    /// </summary>
    public static TheoryData<string> References =>
    [
        $"<image href=\"http://{Server}/tile.png\" width=\"100\" height=\"100\"/>",
        $"<image xlink:href=\"file://{LocalPicture}\" width=\"100\" height=\"100\"/>",
        $"<image href=\"{LocalPicture}\" width=\"100\" height=\"100\"/>",
        "<use href=\"other.svg#shape\"/>",
        $"<rect width=\"100\" height=\"100\" fill=\"url(http://{Server}/paint.svg#p)\"/>",
        $"<rect width=\"100\" height=\"100\" style=\"fill: url( 'http://{Server}/paint.svg#p' )\"/>",
        $"<style>@import \"http://{Server}/look.css\";</style><rect width=\"100\" height=\"100\"/>",
        $"<filter id=\"f\"><feImage href=\"http://{Server}/noise.png\"/></filter><rect width=\"100\" height=\"100\" filter=\"url(#f)\"/>",
        "<image href=\"data:image/png;base64,iVBORw0KGgo=\" width=\"100\" height=\"100\"/>",
        $"<style>rect {{ fill: \\75 rl(http://{Server}/paint.svg#p) }}</style><rect width=\"100\" height=\"100\"/>",
    ];

    public void Dispose()
    {
        listener.Stop();
        listener.Dispose();
        folder.Dispose();
        elsewhere.Dispose();
    }

    [Theory]
    [MemberData(nameof(References))]
    public void ASpriteThatRefersOutsideItselfIsRefusedByNameAndNothingIsFetched(string body)
    {
        // The target is a real, well-formed SVG, so a refusal cannot be explained by a missing or
        // broken file.
        string picture = elsewhere.Write("secret.svg", Root, "<rect width=\"100\" height=\"100\" fill=\"#ff0000\"/>");
        // This one sits beside the sprite in the same folder: even a neighbouring file counts as
        // outside the sprite.
        folder.Write("other.svg", Root, "<rect id=\"shape\" width=\"100\" height=\"100\"/>");
        string path = folder.Write("bad.svg", Root, body.Replace(Server, $"127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}").Replace(LocalPicture, picture));

        AssetLoadException fault = Assert.Throws<AssetLoadException>(() => SvgSpriteImporter.Import(path, "bad", 50f));

        Assert.Equal(path, fault.AssetPath);
        Assert.Contains("refers outside itself", fault.Message, StringComparison.Ordinal);
        // Nobody accepts connections, so one made during the import would still be queued here.
        Assert.False(listener.Pending(), "the importer connected to the address in the sprite");
    }

    /// <summary>
    /// Both references stand ahead of the root element, an external entity and a stylesheet
    /// instruction, so the text is written raw; Write would put its own svg tag first.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE svg [<!ENTITY e SYSTEM \"file:///etc/hostname\">]><svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><text>&e;</text></svg>")]
    [InlineData("<?xml version=\"1.0\"?><?xml-stylesheet href=\"look.css\"?><svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"/>")]
    public void OutsideReferencesBeforeTheRootAreRefusedToo(string text)
    {
        string path = folder.WriteRaw("bad.svg", text);

        AssetLoadException fault = Assert.Throws<AssetLoadException>(() => SvgSpriteImporter.Import(path, "bad", 50f));

        Assert.Contains("refers outside itself", fault.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ReferencesIntoTheSpriteItselfStillDraw()
    {
        string path = folder.Write("good.svg", Root, """
            <defs>
              <linearGradient id="g"><stop offset="0" stop-color="#ff0000"/><stop offset="1" stop-color="#0000ff"/></linearGradient>
              <rect id="r" width="100" height="100"/>
            </defs>
            <use href="#r" fill="url(#g)"/><use xlink:href="#r" style="fill: url('#g')" opacity="0.5"/>
            """);

        var sprite = SvgSpriteImporter.Import(path, "good", 50f);

        // Byte 3 is the alpha of the first pixel. The first use covers the whole view box
        // opaquely, so 255 shows that the internal references were drawn; an empty picture would
        // give 0.
        Assert.Equal(255, sprite.Image!.Rgba[3]);
    }

    [Fact]
    public void ContentLoadersDoNotFollowALinkOutOfTheirFolder()
    {
        string secret = elsewhere.Write("secret.svg", "viewBox=\"0 0 10 10\"", "<rect width=\"10\" height=\"10\"/>");
        folder.Write("ok.svg", "viewBox=\"0 0 10 10\"", "<rect width=\"10\" height=\"10\"/>");
        string link = Path.Combine(folder.Root, "leak.svg");
        File.CreateSymbolicLink(link, secret);

        // The neighbouring ok.svg is valid, so the link alone fails the load, and the error names
        // the link rather than the file it leads to.
        AssetLoadException fault = Assert.Throws<AssetLoadException>(() => SpriteRegistry.Load(folder.Root, 10f));
        Assert.Equal(link, fault.AssetPath);

        // A linked folder leads out just the same; the sound library keeps going, in silence, and says so.
        File.Delete(link);
        string sounds = Directory.CreateDirectory(Path.Combine(folder.Root, "sounds")).FullName;
        Directory.CreateSymbolicLink(Path.Combine(sounds, "sub"), elsewhere.Root);
        File.WriteAllText(Path.Combine(elsewhere.Root, "beep.json"), "{}");
        // The relative target resolves against the link's own folder, giving sounds/sub/beep.json.
        // As text that stays inside; only following sub as well shows that it ends in the other
        // folder.
        File.CreateSymbolicLink(Path.Combine(sounds, "beep.json"), Path.Combine("sub", "beep.json"));
        var log = new LineLog();

        SoundLibrary library = SoundLibrary.LoadFolder(sounds, log);

        Assert.True(library.Contains("beep"));
        Assert.Contains(log.Lines, line => line.Contains("outside the sound folder", StringComparison.Ordinal));
    }

    /// <summary>
    /// Targets are relative to the folder holding the link, and a null target means that no link is
    /// made. A path may step out and come back, as ../inside/a.svg does. The last row leads to the
    /// root itself, which does not count as inside.
    /// </summary>
    [Theory]
    [InlineData("inside/a.svg", null, true)]
    [InlineData("inside/link.svg", "a.svg", true)]
    [InlineData("inside/up.svg", "../inside/a.svg", true)]
    [InlineData("inside/out.svg", "../outside.svg", false)]
    [InlineData("inside/dir", "..", false)]
    [InlineData("inside/self", "../inside", false)]
    public void WhereALinkReallyLeadsDecidesWhetherItIsInside(string name, string? target, bool inside)
    {
        string root = Path.Combine(folder.Root, "inside");
        folder.Write("inside/a.svg", "viewBox=\"0 0 1 1\"", string.Empty);
        folder.Write("outside.svg", "viewBox=\"0 0 1 1\"", string.Empty);
        string path = Path.Combine(folder.Root, name);
        if (target is not null)
        {
            File.CreateSymbolicLink(path, target);
        }

        Assert.Equal(inside, ContainedPath.IsInside(root, path));
    }

    private sealed class LineLog : ILog
    {
        public List<string> Lines { get; } = [];

        public void Write(LogLevel level, string message)
        {
            // Guards the list against writers on several threads; the test reads it without the
            // lock, after LoadFolder has returned.
            lock (Lines)
            {
                Lines.Add(message);
            }
        }
    }
}
