/*
 * Two routines drive one audio source in turn: the first plays firstClip to its end, then starts
 * the second, which draws from a shrinking copy of randomClips. Without a firstClip neither
 * starts, so the random clips stay silent too.
 */
using System.Collections;
using Platform;

/// <summary>Plays one fixed first clip, then the other clips in random order without repeats, cycle after cycle.</summary>
public class StartSoundtrackSC : Behaviour
{
    public AudioClip? firstClip;
    public List<AudioClip> randomClips = new();
    public AudioSource? audioSource;

    protected override void OnStart()
    {
        base.OnStart();
        audioSource = MusicSource.TakeOrAdd(SceneObject);
        if (firstClip != null) StartRoutine(PlayFirstClip());
        else Log.Warning("Birinci ses dosyası atanmamış.");
    }

    private IEnumerator PlayFirstClip()
    {
        var source = audioSource!;
        source.Clip = firstClip;
        source.Play();
        while (source.IsPlaying) yield return null;
        if (randomClips.Count > 0) StartRoutine(PlayRandomClips());
        else Log.Warning("Random çalınacak ses dosyası bulunamadı.");
    }

    private IEnumerator PlayRandomClips()
    {
        var source = audioSource!;
        // A copy, so that removing played clips leaves randomClips whole for the refill.
        var clipsToPlay = new List<AudioClip>(randomClips);
        while (clipsToPlay.Count > 0)
        {
            int index = MusicShuffle.Random.Range(0, clipsToPlay.Count);
            var clip = clipsToPlay[index];
            source.Clip = clip;
            source.Play();
            while (source.IsPlaying) yield return null;
            clipsToPlay.RemoveAt(index);
            // Refilling inside the loop keeps its condition true: three clips are drawn from 3, 2,
            // then 1, and then from 3 again. It ends only if randomClips has been emptied
            // meanwhile.
            if (clipsToPlay.Count == 0) clipsToPlay.AddRange(randomClips);
        }
    }
}
