/*
 * Checks PaintedOnce, which runs a painting delegate a single time and hands out its result, and
 * GameArt, whose backdrops and music stay unmade until PaintRest. The concurrency tests count the
 * delegate's runs with Interlocked and compare results by reference, since two separate paintings
 * could look alike. Requests come from real threads through AskingThread, which reads Value, while
 * the test's own thread calls PaintHere; both ways must end in the same object, or in the same
 * exception.
 */
using Fairway.Engine;
using Fairway.Game.Art;

namespace Fairway.Game.Tests;

/// <summary>
/// When the pictures are painted: a start makes only what its first frame shows, and the rest
/// is painted later, once, on a worker, whoever asks for it first and however many ask at once.
/// </summary>
public sealed class ArtPaintingTests
{
    [Fact]
    public void A_new_set_of_art_leaves_the_far_scenery_and_the_music_for_later_and_the_rest_makes_them_all()
    {
        var art = GameArt.Create();
        Assert.All(art.AllBackdrops, b => Assert.False(b.Painted, $"{b.Name} was painted at the start"));
        Assert.False(art.Background.isReady);
        var music = SoundSynth.Background();
        // The scene plays the music's clip from the start: it is the whole tune's length already.
        Assert.Equal((music.name, music.samples, music.frequency), (art.Background.name, art.Background.samples, art.Background.frequency));

        art.PaintRest();

        Assert.All(art.AllBackdrops, b => Assert.True(b.Painted, $"{b.Name} was left unpainted"));
        Assert.Equal(["meadow", "desert", "snow", "autumn"], art.AllBackdrops.Select(b => b.Name));
        Assert.True(art.Background.isReady);
        // Name, length and rate were equal before the mixing, so only a comparison sample by
        // sample shows that the tune has been filled in.
        Assert.True(music.sampleData.SequenceEqual(art.Background.sampleData), "the music mixed later is not the tune");
    }

    [Fact]
    public void A_picture_asked_for_on_many_threads_at_once_is_painted_once_on_a_worker_and_each_gets_it()
    {
        int painted = 0, painter = 0;
        // Holds the painting open until the test releases it, so that the askers overlap an
        // unfinished painting.
        using var go = new ManualResetEventSlim();
        var picture = new PaintedOnce<object>(() =>
        {
            Interlocked.Increment(ref painted);
            painter = Environment.CurrentManagedThreadId;
            go.Wait(TimeSpan.FromSeconds(10));
            return new object();
        });
        var askers = Enumerable.Range(0, 6).Select(_ => new AskingThread(picture)).ToList();
        askers.ForEach(a => a.Start());
        // Gives the six threads time to reach Value; the gate is still shut, so the picture can't
        // be painted yet.
        Thread.Sleep(50);
        Assert.False(picture.IsPainted);
        go.Set();
        askers.ForEach(a => a.Join());

        Assert.Equal(1, painted);
        Assert.True(picture.IsPainted);
        Assert.All(askers, a => Assert.Same(askers[0].Got, a.Got));
        // An asking thread only waits: the painting, and what it allocates, is a worker's.
        Assert.DoesNotContain(painter, askers.Select(a => a.Id));
        Assert.Same(askers[0].Got, picture.PaintHere());
    }

    [Fact]
    public void A_painting_that_fails_fails_for_everyone_who_asks_and_is_not_tried_again()
    {
        int tries = 0;
        var picture = new PaintedOnce<object>(() =>
        {
            Interlocked.Increment(ref tries);
            throw new InvalidOperationException("no paint left");
        });
        // Assert.Throws takes the exact type only, so the painter's own exception must come
        // through, not one wrapped in an AggregateException.
        Assert.Equal("no paint left", Assert.Throws<InvalidOperationException>(() => picture.Value).Message);
        Assert.Throws<InvalidOperationException>(() => picture.PaintHere());
        Assert.Throws<InvalidOperationException>(() => picture.Value);
        Assert.Equal(1, tries);
        Assert.False(picture.IsPainted);
    }

    [Fact]
    public void The_rest_painted_on_the_calling_thread_and_asked_for_on_another_is_painted_once()
    {
        int painted = 0;
        var picture = new PaintedOnce<Texture2D>(() =>
        {
            Interlocked.Increment(ref painted);
            Thread.Sleep(30);
            return new Texture2D(2, 2);
        });
        // Only created here: it starts after PaintHere has returned, so its request meets a
        // finished picture.
        var asker = new AskingThread(picture);
        var here = picture.PaintHere();
        asker.Start();
        asker.Join();
        Assert.Equal(1, painted);
        Assert.Same(here, asker.Got);
    }

    private sealed class AskingThread
    {
        private readonly Thread _thread;

        /// <summary>
        /// Value is read inside the thread's body, so Got is set by that thread and may be read
        /// only after Join.
        /// </summary>
        public AskingThread(PaintedOnce<object> picture) => _thread = new Thread(() => Got = picture.Value);

        public AskingThread(PaintedOnce<Texture2D> picture) => _thread = new Thread(() => Got = picture.Value);

        public object? Got { get; private set; }

        public int Id => _thread.ManagedThreadId;

        public void Start() => _thread.Start();

        /// <summary>
        /// The limit turns a deadlock into a failed assertion; 20 seconds is twice the painter's
        /// own longest wait.
        /// </summary>
        public void Join() => Assert.True(_thread.Join(TimeSpan.FromSeconds(20)), "an asking thread never got its picture");
    }
}
