using System.Reflection;
using System.Xml.Linq;

namespace Folio.Tests.Core;

/// <summary>
/// The assemblies point one way: the engine knows no backend, each backend knows the engine only, and
/// the native libraries stay behind their backend. Read from the project files (what each declares) and
/// from the compiled assemblies (what each one's code really uses).
/// </summary>
public class ArchitectureTests
{
    private const string Raylib = "Raylib-cs";
    private const string OpenCv = "OpenCvSharp";
    private const string Engine = "Folio.Platform";
    private const string Desktop = "Folio.Platform.Desktop";
    private const string Vision = "Folio.Platform.Vision";
    private const string App = "Folio";

    /// <summary>
    /// Where each native wrapper may be used from compiled code: its backend, and the bench's plain twins
    /// and the tests that measure or drive that backend directly. Everything else reaches it through the backend.
    /// </summary>
    private static readonly Dictionary<string, string[]> NativeUsers = new(StringComparer.Ordinal)
    {
        [Raylib] = [Desktop, "Folio.Tests", "Folio.Bench"],
        [OpenCv] = [Vision, "Folio.Tests", "Folio.Bench", "folio-track", "folio-target-art", "folio-intro-video"],
    };

    public static TheoryData<string, string[]> ForbiddenReferences => new()
    {
        { Engine, [Raylib, OpenCv, Desktop, Vision, App] },
        { Desktop, [OpenCv, Vision, App] },
        { Vision, [Raylib, Desktop, App] },
        { App, [Raylib, OpenCv] },
    };

    [Theory]
    [MemberData(nameof(ForbiddenReferences))]
    public void An_assembly_uses_nothing_beyond_its_layer(string assembly, string[] forbidden)
    {
        var used = ReferencesOf(Assembly.Load(assembly)).Intersect(forbidden, StringComparer.Ordinal).ToList();
        Assert.True(used.Count == 0, $"{assembly} uses {string.Join(", ", used)}");
    }

    [Fact]
    public void Only_the_backends_and_the_tools_that_measure_them_use_a_native_wrapper()
    {
        var ours = Directory.GetFiles(AppContext.BaseDirectory, "*.dll")
            .Select(Path.GetFileNameWithoutExtension)
            .Where(name => name!.StartsWith("Folio", StringComparison.Ordinal) || name.StartsWith("folio-", StringComparison.Ordinal))
            .Select(name => Assembly.Load(name!))
            .ToList();
        // The backends do use their wrappers under these names, so a renamed wrapper can't pass unseen.
        Assert.Contains(Raylib, ReferencesOf(ours.Single(a => a.GetName().Name == Desktop)));
        Assert.Contains(OpenCv, ReferencesOf(ours.Single(a => a.GetName().Name == Vision)));
        foreach (var assembly in ours)
        {
            var name = assembly.GetName().Name!;
            foreach (var (wrapper, users) in NativeUsers)
            {
                Assert.False(ReferencesOf(assembly).Contains(wrapper) && !users.Contains(name), $"{name} uses {wrapper}; only {string.Join(", ", users)} may");
            }
        }
    }

    /// <summary>Which projects may declare a package whose id starts with the key (folders under the repository; "tools/" is any tool).</summary>
    public static TheoryData<string, string[]> PackageOwners => new()
    {
        { "Raylib-cs", ["src/Folio.Platform.Desktop"] },
        { "OpenCvSharp4", ["src/Folio.Platform.Vision", "tools/"] },
    };

    [Theory]
    [MemberData(nameof(PackageOwners))]
    public void Only_its_backend_and_the_tools_declare_a_native_package(string package, string[] owners)
    {
        var declaring = Projects()
            .Where(p => p.Packages.Any(id => id.StartsWith(package, StringComparison.Ordinal)))
            .Select(p => p.Folder)
            .ToList();
        Assert.NotEmpty(declaring);
        Assert.All(declaring, folder => Assert.True(owners.Any(o => o.EndsWith('/') ? folder.StartsWith(o, StringComparison.Ordinal) : folder == o), $"{folder} declares {package}"));
    }

    [Fact]
    public void The_engine_references_no_project_and_each_backend_only_the_engine()
    {
        var projects = Projects().ToDictionary(p => p.Folder, StringComparer.Ordinal);
        Assert.Empty(projects["src/Folio.Platform"].ProjectReferences);
        Assert.Equal([Engine], projects["src/Folio.Platform.Desktop"].ProjectReferences);
        Assert.Equal([Engine], projects["src/Folio.Platform.Vision"].ProjectReferences);
    }

    private static HashSet<string> ReferencesOf(Assembly assembly) =>
        assembly.GetReferencedAssemblies().Select(r => r.Name!).ToHashSet(StringComparer.Ordinal);

    private sealed record Project(string Folder, string[] Packages, string[] ProjectReferences);

    private static IEnumerable<Project> Projects()
    {
        foreach (var top in new[] { "src", "tools", "bench", "tests" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(Repository.Root, top), "*.csproj", SearchOption.AllDirectories))
            {
                var xml = XDocument.Load(file);
                string[] Included(string element) => xml.Descendants(element).Select(e => (string)e.Attribute("Include")!).ToArray();
                var folder = Path.GetRelativePath(Repository.Root, Path.GetDirectoryName(file)!).Replace('\\', '/');
                yield return new Project(
                    folder,
                    Included("PackageReference"),
                    Included("ProjectReference").Select(p => Path.GetFileNameWithoutExtension(p.Replace('\\', '/'))).ToArray());
            }
        }
    }
}
