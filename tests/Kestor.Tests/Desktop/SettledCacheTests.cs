using Kestor.Desktop.Overlay;

namespace Kestor.Tests.Desktop;

public sealed class SettledCacheTests
{
    /// <summary>A cache of named pictures that records what it built and released.</summary>
    private sealed class Recorder
    {
        public readonly List<string> Built = [];
        public readonly List<string> Released = [];

        public Recorder(int idleFrames) =>
            Cache = new SettledCache<string, string>(key =>
            {
                Built.Add(key);
                return "picture of " + key;
            }, Released.Add, idleFrames);

        public SettledCache<string, string> Cache { get; }

        /// <summary>
        /// Plays frames ("a b|a|" asks for a and b on the first frame, a on the second, nothing on the third) and
        /// says which keys each frame found pictured, in the same form ("-" for none).
        /// </summary>
        public string Frames(string frames)
        {
            var found = new List<string>();
            foreach (string frame in frames.Split('|'))
            {
                var hits = new List<string>();
                foreach (string key in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    if (Cache.TryGet(key, out string picture))
                    {
                        Assert.Equal("picture of " + key, picture);
                        hits.Add(key);
                    }
                }
                found.Add(hits.Count == 0 ? "-" : string.Join(' ', hits));
                Cache.Advance();
            }
            return string.Join('|', found);
        }
    }

    [Theory]
    [InlineData("a|a|a|a", "-|-|a|a")]
    [InlineData("a||a||a|", "-|-|-|-|-|-")]
    [InlineData("a a||a", "-|-|-")]
    [InlineData("a|b|c|d|e", "-|-|-|-|-")]
    [InlineData("a b|a b|a|a b", "-|-|a|a b")]
    public void A_text_is_pictured_once_it_is_drawn_the_same_on_two_frames_in_a_row(string asked, string pictured)
    {
        var recorder = new Recorder(idleFrames: 120);

        Assert.Equal(pictured, recorder.Frames(asked));
        Assert.Equal(recorder.Built.Distinct().Count(), recorder.Built.Count);
        Assert.Empty(recorder.Released);
    }

    [Fact]
    public void A_picture_not_drawn_for_a_while_is_released_once_and_made_again_when_it_comes_back()
    {
        var recorder = new Recorder(idleFrames: 3);

        // A gap shorter than the idle time keeps the picture; a gap as long lets it go.
        Assert.Equal("-|-|a|-|-|a|-|-|-|-|-|a", recorder.Frames("a|a|a|||a||||a|a|a"));

        Assert.Equal(["a", "a"], recorder.Built);
        Assert.Equal(["picture of a"], recorder.Released);
        Assert.Equal(1, recorder.Cache.Count);
    }

    [Fact]
    public void Keys_seen_once_are_forgotten_after_the_idle_time()
    {
        var recorder = new Recorder(idleFrames: 3);

        recorder.Frames("a|b|c|d|e|f");

        Assert.Equal(3, recorder.Cache.Count);
        Assert.Empty(recorder.Built);
    }

    [Fact]
    public void Clearing_releases_every_picture_made_and_forgets_the_rest()
    {
        var recorder = new Recorder(idleFrames: 120);
        recorder.Frames("a b c|a b|");

        recorder.Cache.Clear();

        Assert.Equal(["picture of a", "picture of b"], recorder.Released.Order());
        Assert.Equal(0, recorder.Cache.Count);
        Assert.Equal("-|-", recorder.Frames("a|a"));
    }
}
