/*
 * Startup takes the audio source, shuffles the list in place and starts one routine that drives
 * the source from then on. That routine and the shuffle share audioClips and currentClipIndex, and
 * an empty list starts no routine.
 */
using System.Collections;
using System.Globalization;
using Platform;

/// <summary>Shuffles its list, plays it through, reshuffles and starts again, for ever.</summary>
public class OtoSoundtrackSC : Behaviour
{
    public List<AudioClip?> audioClips = new();
    public AudioSource? audioSource;
    public int currentClipIndex;

    protected override void OnStart()
    {
        base.OnStart();
        audioSource = MusicSource.TakeOrAdd(SceneObject);
        if (audioClips == null || audioClips.Count == 0)
        {
            Log.Warning("OtoSoundtrackSC script'ine atanan ses dosyası bulunamadı.");
            return;
        }
        ShuffleAudioClips();
        StartRoutine(PlayAudioClips());
    }

    /// <summary>Fisher–Yates, in place.</summary>
    public void ShuffleAudioClips()
    {
        for (int i = 0; i < audioClips.Count; i++)
        {
            // Drawing from i onward leaves the places before i settled; j may equal i, which keeps
            // the clip where it is.
            int j = MusicShuffle.Random.Range(i, audioClips.Count);
            (audioClips[i], audioClips[j]) = (audioClips[j], audioClips[i]);
        }
    }

    private IEnumerator PlayAudioClips()
    {
        var source = audioSource!;
        while (true)
        {
            var clip = audioClips[currentClipIndex];
            if (clip != null)
            {
                source.Clip = clip;
                source.Play();
                while (source.IsPlaying) yield return null;
            }
            else
            {
                Log.Warning("Index " + currentClipIndex.ToString(CultureInfo.InvariantCulture) + " için ses dosyası null.");
                // Without this wait, a list holding only nulls would spin here without ever giving
                // the frame back.
                yield return null;
            }
            currentClipIndex++;
            // With three clips the index plays 0, 1, 2; at 3 the list is reshuffled and the index
            // returns to 0.
            if (currentClipIndex >= audioClips.Count)
            {
                ShuffleAudioClips();
                currentClipIndex = 0;
            }
        }
    }
}
