/*
 * Enforces the folder rules by reading the game's source files as text, without compiling or
 * loading them. GameSourceRoot finds the source tree and SourceFiles lists it; one test compares
 * each namespace with its folder. For the ring rule, Rings turns the references into a graph of
 * feature folders, lets StronglyConnected group the folders that reach each other, and formats the
 * groups of two or more. A further test runs Rings on a small temporary tree with a known ring, so
 * the detector itself is checked too.
 */
using System.Text.RegularExpressions;

namespace CityDrive.Tests.Game;

/// <summary>
/// The game's folders are features in layers: each file's namespace is its folder, and no two feature
/// folders depend on each other in a ring. A folder depends on another when one of its files imports
/// the other's namespace or names it in full; with namespace = folder that is every way to reach a type
/// there, so a using that names nothing there counts too (remove it).
/// </summary>
public sealed partial class FeatureFolderTests
{
    private const string Prefix = "CityDrive.Game";

    [Fact]
    public void EveryFileDeclaresTheNamespaceOfItsFolder()
    {
        string root = GameSourceRoot();
        var wrong = new List<string>();
        foreach (string file in SourceFiles(root))
        {
            string folder = Path.GetRelativePath(root, Path.GetDirectoryName(file)!);
            // A file directly in the root has folder "." and needs the bare prefix; one in
            // Cars/Parts needs CityDrive.Game.Cars.Parts.
            string expected = folder == "." ? Prefix : Prefix + "." + folder.Replace(Path.DirectorySeparatorChar, '.');
            Match declared = NamespaceLine().Match(File.ReadAllText(file));
            // The pattern wants a semicolon after the name, so a namespace with a braced body is
            // reported as "no namespace".
            if (!declared.Success || declared.Groups[1].Value != expected)
            {
                wrong.Add($"{Path.GetRelativePath(root, file)}: {(declared.Success ? declared.Groups[1].Value : "no namespace")}, not {expected}");
            }
        }

        // Mismatches are collected first, so one failing run lists them all.
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void NoFeatureFoldersDependOnEachOtherInARing()
    {
        List<string> rings = Rings(GameSourceRoot());
        Assert.True(rings.Count == 0, "feature folders in a ring:\n" + string.Join("\n", rings));
    }

    [Fact]
    public void ARingIsFoundAndShownWithTheFilesOfItsEdges()
    {
        string root = Directory.CreateTempSubdirectory("feature-folders-").FullName;
        try
        {
            // Low is used by others but refers to nothing, so it must stay out of the ring. The
            // ring itself is closed by three kinds of reference: a plain using in A, an alias in B
            // and a doc comment in C. Four.cs lies in a subfolder and counts for C, but it points
            // only at Low and so must not appear in the text.
            Source(root, "Low/Base.cs", "namespace CityDrive.Game.Low;");
            Source(root, "A/One.cs", "using CityDrive.Game.Low;\nusing CityDrive.Game.B;\nnamespace CityDrive.Game.A;");
            Source(root, "B/Two.cs", "using Alias = CityDrive.Game.C.Three;\nnamespace CityDrive.Game.B;");
            Source(root, "C/Three.cs", "namespace CityDrive.Game.C;\n/// <see cref=\"CityDrive.Game.A.One\"/>\nclass Three { }");
            Source(root, "C/Inner/Four.cs", "using CityDrive.Game.Low;\nnamespace CityDrive.Game.C.Inner;");

            string ring = Assert.Single(Rings(root));
            Assert.Equal("A, B, C: A -> B (One.cs); B -> C (Two.cs); C -> A (Three.cs)", ring);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Each group of two or more feature folders that reach each other, with the files behind its edges.</summary>
    private static List<string> Rings(string root)
    {
        var edges = new SortedDictionary<string, SortedDictionary<string, SortedSet<string>>>(StringComparer.Ordinal);
        foreach (string file in SourceFiles(root))
        {
            // Only the first path segment counts, so C/Inner/Four.cs belongs to C. A file directly
            // in the root gets its own file name as feature; that contains a dot, which a captured
            // reference cannot, so nothing points back at it and it cannot join a ring.
            string feature = Path.GetRelativePath(root, file).Split(Path.DirectorySeparatorChar)[0];
            if (!edges.ContainsKey(feature))
            {
                edges[feature] = new(StringComparer.Ordinal);
            }

            // Drops the file's own declaration, which is no dependency. Otherwise a file declaring
            // another folder's namespace would seem to depend on that folder.
            string text = NamespaceLine().Replace(File.ReadAllText(file), "");
            foreach (Match reference in GameReference().Matches(text))
            {
                // The first name after the prefix: CityDrive.Game.C.Three gives C. It need not be
                // a folder; a type in the root namespace gives a node without outgoing edges.
                string other = reference.Groups[1].Value;
                if (other != feature)
                {
                    if (!edges[feature].TryGetValue(other, out SortedSet<string>? files))
                    {
                        edges[feature][other] = files = new(StringComparer.Ordinal);
                    }

                    files.Add(Path.GetFileName(file));
                }
            }
        }

        var rings = new List<string>();
        foreach (List<string> group in StronglyConnected(edges))
        {
            // A folder alone in its group is in no ring, and references to itself were not
            // recorded above.
            if (group.Count < 2)
            {
                continue;
            }

            var shown = new List<string>();
            foreach (string from in group)
            {
                // The lookup cannot miss: a member of a group of two or more has an outgoing edge,
                // and therefore an entry.
                foreach ((string to, SortedSet<string> files) in edges[from])
                {
                    // Leaves out edges that lead out of the ring, such as A -> Low.
                    if (group.Contains(to))
                    {
                        shown.Add($"{from} -> {to} ({string.Join(", ", files)})");
                    }
                }
            }

            rings.Add($"{string.Join(", ", group)}: {string.Join("; ", shown)}");
        }

        return rings;
    }

    /// <summary>Tarjan's strongly connected components, each sorted by name.</summary>
    private static List<List<string>> StronglyConnected(SortedDictionary<string, SortedDictionary<string, SortedSet<string>>> edges)
    {
        // index numbers the folders in the order of their first visit. low is the smallest number
        // known to be reachable from a folder among those still on the stack.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        // Mirrors the stack's contents so that membership can be tested without searching it.
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();

        void Visit(string v)
        {
            // The count is read before the new key is added, so the first folder gets 0, the next
            // 1, and so on.
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            if (edges.TryGetValue(v, out SortedDictionary<string, SortedSet<string>>? outgoing))
            {
                foreach (string w in outgoing.Keys)
                {
                    if (!index.ContainsKey(w))
                    {
                        Visit(w);
                        low[v] = Math.Min(low[v], low[w]);
                    }
                    else if (onStack.Contains(w))
                    {
                        // Only folders still on the stack can share a group with this one. In the
                        // test tree C (2) finds A (0) there and its low becomes 0; Low is already
                        // in a finished group when A looks at it, and is ignored.
                        low[v] = Math.Min(low[v], index[w]);
                    }
                }
            }

            // Nothing earlier is reachable, so this folder is the root of its group and the stack
            // holds the rest above it. With A, B and C all at low 0, only A has index 0, and C, B,
            // A are popped together.
            if (low[v] == index[v])
            {
                var group = new List<string>();
                string w;
                do
                {
                    w = stack.Pop();
                    onStack.Remove(w);
                    group.Add(w);
                }
                while (w != v);
                // Popping yields reverse visiting order; sorting keeps the message stable.
                group.Sort(StringComparer.Ordinal);
                groups.Add(group);
            }
        }

        // One start may not reach every folder, so each unvisited one begins a search of its own.
        foreach (string v in edges.Keys)
        {
            if (!index.ContainsKey(v))
            {
                Visit(v);
            }
        }

        return groups;
    }

    private static IEnumerable<string> SourceFiles(string root)
    {
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // Skips build output directly under the root only; a folder named bin or obj further
            // down is still read.
            string first = Path.GetRelativePath(root, file).Split(Path.DirectorySeparatorChar)[0];
            if (first != "bin" && first != "obj")
            {
                yield return file;
            }
        }
    }

    private static string GameSourceRoot()
    {
        // Climbs from the folder of the running test binaries to the one holding the solution
        // file, so the tests must run from inside the source tree. Without it they throw rather
        // than pass on an empty list.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CityDrive.sln")))
            {
                return Path.Combine(dir.FullName, "src", "Game");
            }
        }

        throw new InvalidOperationException($"no CityDrive.sln above {AppContext.BaseDirectory}");
    }

    private static void Source(string root, string path, string text)
    {
        string file = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// Multiline lets the anchor match at any line start, so usings may come before the
    /// declaration. Group 1 is the full dotted name.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    // A using (plain, static or alias) or a name written in full, in code or in a doc comment.
    [GeneratedRegex(@"\bCityDrive\.Game\.(\w+)")]
    private static partial Regex GameReference();
}
