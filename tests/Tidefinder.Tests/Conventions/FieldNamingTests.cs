/*
 * Parses each C# source under src into a syntax tree and compares the private instance fields of
 * each type with the properties declared beside them. Mismatches are gathered into one list and
 * reported together at the end, so a single run shows all the names to change. Only syntax is
 * read, without compiling, so a field and a property are paired by name alone.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Tidefinder.Testing;

namespace Tidefinder.Tests.Conventions;

/// <summary>
/// Private fields are camelCase, and a field behind a property of the same name carries a leading
/// underscore (<c>_items</c> behind <c>Items</c>). The build's naming rules cannot tell the two kinds of
/// field apart, so this reads the sources, type by type.
/// </summary>
public sealed class FieldNamingTests
{
    /// <summary>
    /// Resolved from the repository's content folder, as its sibling src, so the test doesn't
    /// depend on the working directory.
    /// </summary>
    private static readonly string Sources = Path.GetFullPath(Path.Combine(RepositoryContent.Folder, "..", "src"));

    [Fact]
    public void FieldsBehindPropertiesAndNoOthersCarryTheUnderscore()
    {
        var wrong = new List<string>();
        int fields = 0;
        foreach (string file in Directory.EnumerateFiles(Sources, "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj holds generated code, whose names nobody here chooses. The
            // separators on both sides keep a folder such as "objects" in the scan.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            {
                continue;
            }

            SyntaxNode root = CSharpSyntaxTree.ParseText(File.ReadAllText(file)).GetRoot();
            foreach (TypeDeclarationSyntax type in root.DescendantNodes().OfType<TypeDeclarationSyntax>())
            {
                var properties = type.Members.OfType<PropertyDeclarationSyntax>().Select(p => p.Identifier.Text).ToHashSet(StringComparer.Ordinal);
                // Members holds only what the type declares directly, so a nested type's fields
                // are checked once, against that type's own properties.
                foreach (FieldDeclarationSyntax field in type.Members.OfType<FieldDeclarationSyntax>().Where(IsPrivateInstance))
                {
                    foreach (VariableDeclaratorSyntax variable in field.Declaration.Variables)
                    {
                        fields++;
                        string name = variable.Identifier.Text;
                        string bare = name.TrimStart('_');
                        // For "_items" the bare name is "items" and the property looked for is
                        // "Items".
                        bool behindProperty = properties.Contains(char.ToUpperInvariant(bare[0]) + bare[1..]);
                        // The underscore and the property must come together or not at all:
                        // "items" beside Items fails, and so does "_count" without Count. The last
                        // condition also refuses a capital after the underscore.
                        if (behindProperty != name.StartsWith('_') || !char.IsLower(bare[0]))
                        {
                            wrong.Add($"{Path.GetRelativePath(Sources, file)}: {type.Identifier.Text}.{name}");
                        }
                    }
                }
            }
        }

        // Without this floor a wrong path or a filter that matches nothing would leave the list
        // empty and pass.
        Assert.True(fields > 500, $"only {fields} private fields found under {Sources}");
        Assert.True(wrong.Count == 0, "fields named against the convention: " + string.Join(", ", wrong));
    }

    /// <summary>
    /// A field with no access modifier is private by default, so the test is for the absence of the
    /// wider ones. Readonly fields still count.
    /// </summary>
    private static bool IsPrivateInstance(FieldDeclarationSyntax field) =>
        !field.Modifiers.Any(m => m.IsKind(SyntaxKind.StaticKeyword) || m.IsKind(SyntaxKind.ConstKeyword)
            || m.IsKind(SyntaxKind.PublicKeyword) || m.IsKind(SyntaxKind.InternalKeyword) || m.IsKind(SyntaxKind.ProtectedKeyword));
}
