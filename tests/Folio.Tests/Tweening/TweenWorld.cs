using System.Numerics;
using Folio.Platform;
using Folio.Platform.Scenes;
using Folio.Platform.Tweening;

namespace Folio.Tests.Tweening;

/// <summary>A headless engine with one live scene, stepped 64 frames per second (exact in binary).</summary>
internal sealed class TweenWorld : IDisposable
{
    public const double Frame = 1.0 / 64;

    public TweenWorld()
    {
        Host = new HeadlessHost(new CodeSceneSource(), Frame);
        Scene = Host.Scenes.CreateScene("Tweens");
    }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public TweenRunner Tweens => Host.Engine.Tweens;

    public Log Log => Host.Engine.Log;

    public SceneObject Object(string name, Transform? parent = null)
    {
        var o = Scene.CreateObject(name);
        if (parent is not null)
        {
            o.Transform.SetParent(parent, worldPositionStays: false);
        }
        return o;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Stands in for an interface image: something with an alpha and a colour.</summary>
internal sealed class ImageProbe : Component, IAlphaTarget, IColorTarget
{
    public float Alpha { get; set; } = 1f;

    public Vector4 Color { get; set; } = Vector4.One;
}
