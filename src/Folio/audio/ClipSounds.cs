using Folio.Platform.Audio;
using Folio.Platform.Scenes;

namespace Folio.audio;

/// <summary>
/// One-shot sounds a lesson's clips play at their moments: a clip event <c>PlaySound("name")</c> on the
/// animated object plays the source of that name. These sources are not the sound manager's loops.
/// </summary>
public sealed class ClipSounds : Component
{
    public List<AudioSource?> sources = [];

    public void PlaySound(string name)
    {
        foreach (var source in sources)
        {
            if (source is not null && source.SceneObject.Name == name)
            {
                source.Play();
                return;
            }
        }
        Engine.Log.Warning($"ClipSounds on '{SceneObject.Name}': no sound named '{name}'");
    }
}
