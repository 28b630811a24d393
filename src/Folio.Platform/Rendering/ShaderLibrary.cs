/*
 * Turns shader files into Shader objects, with a cache in front. Find and Load look a name up in
 * the cache under one lock and, when they have to, read the file and hand its text to
 * ShaderParser.Parse with a callback that supplies include text. The parser walks the lines once,
 * sorting directives from GLSL, then builds the pass list after the last line, when queue and
 * state are settled. Every syntax error is a ContentException; Find turns it into null plus a
 * recorded problem, while Load and Parse let it reach the caller.
 */
using System.Globalization;
using System.Text;
using Folio.Platform.Content;

namespace Folio.Platform.Rendering;

/// <summary>
/// The shader assets of content/shaders, loaded by name (the file name without ".glsl") on first use.
/// A shader file is GLSL 330 with a few directive lines:
/// <c>#queue opaque|transparent|N</c>, <c>#keywords A B</c>, <c>#state blend=off|alpha|additive|premultiplied|one
/// zwrite=on|off ztest=lequal|always|greater cull=back|front|off</c>, <c>#include "file.glsl"</c> (from
/// content/shaders/include), then either <c>#surface</c> followed by a surface function, or passes
/// <c>#pass name [gbuffer|forward|shadow]</c> each with <c>#vertex</c> and <c>#fragment</c> code.
/// </summary>
public sealed class ShaderLibrary
{
    /// <summary>
    /// Keyed by case-sensitive name. A null value records that Find failed on that name, which
    /// differs from a missing key: Find then answers null at once, while Load reads the file again.
    /// </summary>
    private readonly Dictionary<string, Shader?> cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards the cache, the log and additions to Problems. It stays held while files are read and
    /// parsed, so two threads asking for one name do not load it twice.
    /// </summary>
    private readonly Lock gate = new();
    private Log? log;

    public ShaderLibrary(string root)
    {
        Root = root;
    }

    /// <summary>The folder of shader files.</summary>
    public string Root { get; }

    /// <summary>Problems met while loading (missing or malformed files), one line each, oldest first.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>
    /// Where each problem is also written as it is met, so a material drawn with a stand-in says why;
    /// problems met before it was set are written when it is.
    /// </summary>
    public Log? Log
    {
        get => log;
        set
        {
            lock (gate)
            {
                // Assigning and replaying happen under the lock Find uses, so a problem found on
                // another thread meanwhile is neither lost nor written twice. Setting another log
                // later replays the whole list to that one.
                log = value;
                foreach (var problem in Problems)
                {
                    value?.Error($"Shader: {problem}");
                }
            }
        }
    }

    /// <summary>The shader of that name, or null (with a line in <see cref="Problems"/>) when it is missing or malformed.</summary>
    public Shader? Find(string name)
    {
        lock (gate)
        {
            if (cache.TryGetValue(name, out var known))
            {
                return known;
            }
            Shader? shader = null;
            try
            {
                // Only the exception types in the filter below count as a bad shader; anything
                // else passes through Find and leaves no cache entry.
                shader = LoadUnlocked(name);
            }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
            {
                // I/O and access errors get the shader's path put in front so that the line names
                // the file; a ContentException's message is taken as it stands.
                var problem = e is ContentException ? e.Message : $"{Path.Combine(Root, name + ".glsl")}: $: can't read the shader: {e.Message}";
                Problems.Add(problem);
                log?.Error($"Shader: {problem}");
            }
            // Failures are stored too, so a missing shader that is asked for every frame is
            // reported once and not searched for on disk again.
            cache[name] = shader;
            return shader;
        }
    }

    /// <summary>The shader of that name; a missing or malformed file throws a <see cref="ContentException"/> naming it.</summary>
    public Shader Load(string name)
    {
        lock (gate)
        {
            // A cached null does not count as known here: the file is tried again so that the
            // caller gets the real exception. Success overwrites the null, and Find returns the
            // shader from then on. A failure here is thrown only, not added to Problems.
            if (cache.TryGetValue(name, out var known) && known is not null)
            {
                return known;
            }
            var shader = LoadUnlocked(name);
            cache[name] = shader;
            return shader;
        }
    }

    /// <summary>Parses shader text (for tests and generated shaders).</summary>
    public Shader Parse(string name, string text, string file = "<memory>") => ShaderParser.Parse(name, file, text, ReadInclude);

    private Shader LoadUnlocked(string name)
    {
        // Keeps the combined path below Root, as Path.Combine would drop Root for a rooted name.
        // Subfolders remain possible: "ui/panel" passes, while "../panel" and even "a..b" do not.
        if (name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name))
        {
            throw new ContentException(name, "$", "a shader name must be a plain name inside content/shaders");
        }
        var file = Path.Combine(Root, name + ".glsl");
        if (!System.IO.File.Exists(file))
        {
            throw new ContentException(file, "$", $"no shader named '{name}'");
        }
        return ShaderParser.Parse(name, file, System.IO.File.ReadAllText(file), ReadInclude);
    }

    /// <summary>
    /// Serves as the parser's include callback; file and line are those of the including shader, so
    /// the error points at the directive and not at the missing file.
    /// </summary>
    private string ReadInclude(string file, int line, string include) =>
        System.IO.File.ReadAllText(IncludePath(Path.Combine(Root, "include"), include)
            ?? throw new ContentException(file, $"line {line}", $"include '{include}' is not in {Path.Combine(Root, "include")}"));

    /// <summary>The file an <c>#include "name"</c> reads, or null when the name leaves the include folder (an absolute path, "..") or names no file there.</summary>
    public static string? IncludePath(string includeRoot, string include)
    {
        // Backslash is refused because it separates folders on Windows but is an ordinary file
        // name character elsewhere; a name is thus judged alike on each platform.
        if (include.Length == 0 || Path.IsPathRooted(include) || include.Contains("..", StringComparison.Ordinal) || include.Contains('\\', StringComparison.Ordinal))
        {
            return null;
        }
        var root = Path.GetFullPath(includeRoot);
        var path = Path.GetFullPath(Path.Combine(root, include));
        // The separator matters: with root "/c/include", a bare prefix test would also accept
        // "/c/include2/a.glsl". The root is expected without a trailing separator, since one is
        // added here.
        var inside = path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside && System.IO.File.Exists(path) ? path : null;
    }
}

internal static class ShaderParser
{
    /// <summary>
    /// Directives are recognised on the trimmed line, so they may be indented. Lines that match
    /// none, such as #define or #ifdef, go on as GLSL. Reading files is left to the include
    /// callback, which gets the file, the 1-based line and the name.
    /// </summary>
    public static Shader Parse(string name, string file, string text, Func<string, int, string, string> include)
    {
        var queue = RenderQueue.Geometry;
        var keywords = new List<string>();
        // A null Vertex or Fragment means that stage has not been met yet. Line is the 1-based
        // line of the #pass, kept for the completeness check after the loop.
        var passes = new List<(string Name, PassKind Kind, PassState State, StringBuilder? Vertex, StringBuilder? Fragment, int Line)>();
        StringBuilder? surface = null;
        // Collects the code ahead of the first #surface or #pass. It stops growing there, and a
        // copy starts the surface code and each stage, so common functions need writing once.
        var shared = new StringBuilder();
        // Where plain code lines go: the shared text first, then the surface or the latest stage.
        // Null means a #pass has been opened but no stage yet.
        var current = shared;
        PassState? fileState = null;
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            var line = raw.Trim();
            var at = $"line {i + 1}";
            if (line.StartsWith("#queue", StringComparison.Ordinal))
            {
                queue = ParseQueue(file, at, line["#queue".Length..].Trim());
            }
            else if (line.StartsWith("#keywords", StringComparison.Ordinal))
            {
                foreach (var k in line["#keywords".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    keywords.Add(k);
                }
                // Counted over all #keywords lines so far. Repeated words are not merged: each
                // takes a place, and KeywordBit answers with the first.
                if (keywords.Count > 32)
                {
                    throw new ContentException(file, at, "a shader has at most 32 keywords");
                }
            }
            else if (line.StartsWith("#state", StringComparison.Ordinal))
            {
                // State lines build on one another. After "#state cull=off", a pass with "#state
                // blend=alpha" has both, while the next pass starts again from the file's state
                // with only cull changed.
                var baseState = passes.Count > 0 ? passes[^1].State : fileState ?? PassState.Opaque;
                var state = ParseState(file, at, line["#state".Length..], baseState);
                if (passes.Count > 0 && surface is null)
                {
                    passes[^1] = passes[^1] with { State = state };
                }
                else
                {
                    fileState = state;
                }
            }
            else if (line.StartsWith("#include", StringComparison.Ordinal))
            {
                var arg = line["#include".Length..].Trim().Trim('"');
                // The text goes in verbatim and its lines are not scanned, so directives inside an
                // included file are not acted on. The added newline keeps a file without a final
                // one from running into the next line.
                current?.Append(include(file, i + 1, arg)).Append('\n');
            }
            else if (line == "#surface")
            {
                if (passes.Count > 0)
                {
                    throw new ContentException(file, at, "a shader is either a surface shader or made of passes, not both");
                }
                surface = new StringBuilder(shared.ToString());
                current = surface;
            }
            else if (line.StartsWith("#pass", StringComparison.Ordinal))
            {
                if (surface is not null)
                {
                    throw new ContentException(file, at, "a shader is either a surface shader or made of passes, not both");
                }
                var parts = line["#pass".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // An unnamed pass is called after its index: the first in the file is "pass0", an
                // unnamed third one "pass2".
                var passName = parts.Length > 0 ? parts[0] : $"pass{passes.Count}";
                var kind = parts.Length > 1 ? ParseKind(file, at, parts[1]) : PassKind.Custom;
                // The file state is copied at this moment, so it has to be set before the first
                // #pass; a later #state changes only the latest pass.
                passes.Add((passName, kind, fileState ?? PassState.Opaque, null, null, i + 1));
                current = null;
            }
            else if (line == "#vertex" || line == "#fragment")
            {
                if (passes.Count == 0)
                {
                    throw new ContentException(file, at, $"{line} outside a #pass");
                }
                var sb = new StringBuilder(shared.ToString());
                // The list holds value tuples, so the changed copy has to be stored back. Vertex
                // and fragment may come in either order.
                passes[^1] = line == "#vertex" ? passes[^1] with { Vertex = sb } : passes[^1] with { Fragment = sb };
                current = sb;
            }
            else if (current is not null)
            {
                current.Append(raw).Append('\n');
            }
            else if (line.Length > 0 && !line.StartsWith("//", StringComparison.Ordinal))
            {
                throw new ContentException(file, at, "code between #pass and its #vertex or #fragment");
            }
        }
        var built = new List<ShaderPass>();
        if (surface is not null)
        {
            // Decided after the loop, so #queue may stand anywhere in the file. Any #state line
            // replaces this queue-based default as a whole, and such a state started from Opaque:
            // a transparent surface with its own #state names blend and zwrite itself.
            var state = fileState ?? (queue >= RenderQueue.Transparent
                ? new PassState(BlendMode.Alpha, false, DepthTest.LessEqual, CullMode.Back)
                : PassState.Opaque);
            if (queue >= RenderQueue.Transparent)
            {
                // From queue 3000 on, a surface has this pass alone, so FindPass answers -1 for
                // the GBuffer and Shadow kinds.
                built.Add(new ShaderPass("forward", PassKind.Forward, state, null, null));
            }
            else
            {
                // The geometry buffer stores surface values, which must not be mixed with what
                // lies behind, so the file's blend reaches only the forward pass.
                built.Add(new ShaderPass("gbuffer", PassKind.GBuffer, state with { Blend = BlendMode.Off }, null, null));
                built.Add(new ShaderPass("forward", PassKind.Forward, state, null, null));
                // Takes just the culling from the file. With "zwrite=off cull=off" the shadow pass
                // still writes depth, but draws both sides.
                built.Add(new ShaderPass("shadow", PassKind.Shadow, PassState.Opaque with { Cull = state.Cull }, null, null));
            }
        }
        else
        {
            if (passes.Count == 0)
            {
                throw new ContentException(file, "$", "the shader has neither #surface nor any #pass");
            }
            // Passes keep their order in the file, which fixes the index that command buffers use.
            foreach (var p in passes)
            {
                if (p.Vertex is null || p.Fragment is null)
                {
                    throw new ContentException(file, $"line {p.Line}", $"pass '{p.Name}' needs both #vertex and #fragment code");
                }
                built.Add(new ShaderPass(p.Name, p.Kind, p.State, p.Vertex.ToString(), p.Fragment.ToString()));
            }
        }
        return new Shader(name, file, queue, keywords, built, surface?.ToString());
    }

    /// <summary>
    /// Names are matched in lower case only, and any other integer is taken as given. For surfaces
    /// the number also picks the passes: 2999 builds three, 3000 only forward.
    /// </summary>
    private static int ParseQueue(string file, string at, string value) => value switch
    {
        "background" => RenderQueue.Background,
        "opaque" or "geometry" => RenderQueue.Geometry,
        "alphatest" => RenderQueue.AlphaTest,
        "transparent" => RenderQueue.Transparent,
        "overlay" => RenderQueue.Overlay,
        _ when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var q) => q,
        _ => throw new ContentException(file, at, $"unknown queue '{value}' (opaque, transparent, overlay or a number)"),
    };

    private static PassKind ParseKind(string file, string at, string value) => value switch
    {
        "gbuffer" => PassKind.GBuffer,
        "forward" => PassKind.Forward,
        "shadow" => PassKind.Shadow,
        "custom" => PassKind.Custom,
        _ => throw new ContentException(file, at, $"unknown pass kind '{value}' (gbuffer, forward, shadow or custom)"),
    };

    /// <summary>
    /// Applies the pairs from left to right to the given state; keys not named keep their value and
    /// a repeated key's last value wins. From Opaque, "blend=alpha zwrite=off" gives Alpha, no
    /// depth write, LessEqual, Back.
    /// </summary>
    private static PassState ParseState(string file, string at, string text, PassState state)
    {
        foreach (var pair in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Pairs are split at spaces first, so "blend = alpha" fails here on the piece "blend".
            // With "cull=" the value is empty and is refused as an unknown cull.
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0)
            {
                throw new ContentException(file, at, $"'{pair}' is not of the form key=value");
            }
            var key = pair[..eq];
            var value = pair[(eq + 1)..];
            state = key switch
            {
                "blend" => state with
                {
                    Blend = value switch
                    {
                        "off" => BlendMode.Off,
                        "alpha" => BlendMode.Alpha,
                        "additive" => BlendMode.Additive,
                        "premultiplied" => BlendMode.Premultiplied,
                        "one" => BlendMode.One,
                        _ => throw new ContentException(file, at, $"unknown blend '{value}'"),
                    },
                },
                "zwrite" => state with { DepthWrite = OnOff(file, at, value) },
                "ztest" => state with
                {
                    Depth = value switch
                    {
                        "lequal" => DepthTest.LessEqual,
                        "always" => DepthTest.Always,
                        "greater" => DepthTest.Greater,
                        _ => throw new ContentException(file, at, $"unknown ztest '{value}'"),
                    },
                },
                "cull" => state with
                {
                    Cull = value switch
                    {
                        "back" => CullMode.Back,
                        "front" => CullMode.Front,
                        "off" => CullMode.Off,
                        _ => throw new ContentException(file, at, $"unknown cull '{value}'"),
                    },
                },
                _ => throw new ContentException(file, at, $"unknown state '{key}' (blend, zwrite, ztest, cull)"),
            };
        }
        return state;
    }

    private static bool OnOff(string file, string at, string value) => value switch
    {
        "on" => true,
        "off" => false,
        _ => throw new ContentException(file, at, $"'{value}' is neither on nor off"),
    };
}
