using System.Runtime.InteropServices;

namespace Memfit.Platform.Raylib.Tests;

/// <summary>
/// The sound paths with a device open: ALSA's null device, which takes samples and plays nothing,
/// stands in for a sound card so loading, aliases, streams and unloading all run. It plays as
/// fast as it is fed, so how long a sound lasts is not asserted.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class NullDeviceAudioTests
{
    [LinuxFact]
    public void WithADeviceOneShotsVoicesAndUnloadingRunCleanly()
    {
        // A folder of this run's own: another run at the same time reads and removes its own file.
        var folder = Directory.CreateTempSubdirectory("memfit-null-audio-");
        var config = Path.Combine(folder.FullName, "alsa.conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");

        // alsa-lib reads this from the native environment each time it loads its configuration.
        Assert.Equal(0, SetEnv("ALSA_CONFIG_PATH", config, 1));
        try
        {
            var tone = new SoundClip("tone", 44100, Enumerable.Range(0, 22050).Select(i => MathF.Sin(i * 0.05f) * 0.2f).ToArray());
            var blip = new SoundClip("blip", 22050, Enumerable.Range(0, 500).Select(i => (i % 20) / 20f).ToArray());
            using (var audio = RaylibAudio.Open())
            {
                Assert.True(audio.IsAvailable, "ALSA's null device should open");
                audio.Preload(blip);
                for (var i = 0; i < RaylibAudio.VoicesPerClip + 3; i++)
                {
                    audio.PlayOneShot(blip, 0.5f);
                }

                audio.PlayOneShot(tone, 1f);
                var music = audio.StartVoice(tone, 0.4f, loop: true);
                var once = audio.StartVoice(blip, 1f, loop: false);
                Assert.NotEqual(0, music);
                Assert.NotEqual(music, once);
                for (var i = 0; i < 50 && audio.IsVoicePlaying(once); i++)
                {
                    audio.Update();
                    Thread.Sleep(10);
                }

                audio.Update();
                Assert.True(audio.IsVoicePlaying(music), "a looping voice keeps playing");
                Assert.False(audio.IsVoicePlaying(once), "a voice that is not looping ends and is freed");
                audio.SetVoiceVolume(music, 0f);
                audio.StopVoice(music);
                audio.StopVoice(once);
                Assert.False(audio.IsVoicePlaying(music));
            }
        }
        finally
        {
            Assert.Equal(0, UnsetEnv("ALSA_CONFIG_PATH"));
            folder.Delete(recursive: true);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}

/// <summary>A test that needs ALSA; skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "ALSA's null device is Linux only.";
        }
    }
}
