/*
 * Drives a GeneratorToyTexture through its queue of avatar snapshots and checks which image
 * receives which picture, in what order, and what becomes of tasks that cannot finish. Most tests
 * wrap a generator in the nested Snapshots, queue work with AddRenderTask and let RunQueue step
 * frames until the queue drains. During those frames the generator calls the replaced Capture
 * delegate, which logs the frame, the image and the avatar's look in Captures, and the assertions
 * read that log afterwards. The last test leaves Capture alone to see what the generator does
 * without a display.
 */
using Engine;

namespace Client.Tests;

/// <summary>The snapshot queue headless: the camera's picture is faked, the avatars are real builds over the rig's suits.</summary>
public class GeneratorToyTextureTests
{
    sealed class Snapshots
    {
        public readonly AvatarRig Rig;
        public readonly GeneratorToyTexture Generator;
        public readonly AssembleToy Toy;
        /// <summary>Each capture: its frame, the image being rendered, and what the avatar showed in a few slots.</summary>
        public readonly List<(int Frame, UIImage Image, string? Hat, string? Torso, Texture? Made)> Captures = new();
        /// <summary>After each stepped frame: the frame and whether a task was being rendered.</summary>
        public readonly List<(int Frame, bool Rendering)> Frames = new();
        /// <summary>
        /// Receives the zero-based number of the capture about to be logged, not of the task: a
        /// task dropped before it reaches the camera uses up no number.
        /// </summary>
        public Func<int, bool> GivesPicture = _ => true;

        public Snapshots(AvatarRig rig)
        {
            Rig = rig;
            Generator = GeneratorToyTexture.Build(null);
            Toy = Generator.GetComponent<AssembleToy>()!;
            // The image is taken from the head of the queue, so the log is right only while the
            // task being rendered stays at index 0 until its capture returns. The hat and torso
            // are read in the same call because the next task dresses this same Toy again.
            Generator.Capture = _ =>
            {
                // The count is read before the entry is added, so the first capture asks
                // GivesPicture(0). A capture without a picture is still logged, with Made null.
                var made = GivesPicture(Captures.Count) ? Texture.FromPixels(1, 1, [255, 0, 0, 255]) : null;
                Captures.Add((Time.FrameCount, Generator.taskList.GetAt(0).Key, AvatarRig.PageOf(Toy, "hat"), AvatarRig.PageOf(Toy, "torso"), made));
                return made;
            };
        }

        public static UIImage Image(string name) => GameObject.CreateUI(name).AddComponent<UIImage>();

        public void RunQueue()
        {
            // The 300-frame limit turns a stuck queue into a failed assertion below instead of an
            // endless loop.
            for (int i = 0; i < 300 && (Generator.taskList.Count > 0 || Generator.Rendering); i++)
            {
                Rig.Host.Step();
                Frames.Add((Time.FrameCount, Generator.Rendering));
            }
            Assert.Empty(Generator.taskList);
            Assert.False(Generator.Rendering);
        }
    }

    [Fact]
    public void Tasks_render_one_at_a_time_in_queue_order_and_the_next_is_picked_the_frame_after_a_render()
    {
        using var rig = new AvatarRig();
        var s = new Snapshots(rig);
        UIImage a = Snapshots.Image("a"), b = Snapshots.Image("b"), c = Snapshots.Image("c");
        Assert.True(s.Generator.AddRenderTask(a, [1103], 1, AvatarView.Front));
        Assert.True(s.Generator.AddRenderTask(b, [], 1, AvatarView.Front));
        Assert.True(s.Generator.AddRenderTask(c, [1107], 1, AvatarView.Front));
        s.RunQueue();

        Assert.Equal(new[] { a, b, c }, s.Captures.Select(x => x.Image));
        // Clothing 1103 fills the hat and 1107 the torso; without 1107 the torso shows suit100.
        // The null hat in the second capture proves that the first task's hat is not carried over
        // to an empty outfit.
        Assert.Equal(("suit103-front.png", "suit100-front.png"), (s.Captures[0].Hat, s.Captures[0].Torso));
        Assert.Equal((null, "suit100-front.png"), (s.Captures[1].Hat, s.Captures[1].Torso));
        Assert.Equal((null, "suit107-front.png"), (s.Captures[2].Hat, s.Captures[2].Torso));
        for (int i = 0; i + 1 < s.Captures.Count; i++)
        {
            // A capture in frame n must leave the generator rendering again by the end of frame n
            // + 1, so no idle frame lies between tasks. Single also fails if that frame was never
            // stepped.
            int next = s.Captures[i].Frame + 1;
            Assert.True(s.Frames.Single(f => f.Frame == next).Rendering, $"nothing picked in frame {next}");
            Assert.True(s.Captures[i + 1].Frame > s.Captures[i].Frame);
        }
        foreach (var (_, image, _, _, made) in s.Captures)
        {
            Assert.Same(made, image.Sprite!.Texture);
            Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), image.Sprite.Pivot);
        }
        // The avatar stands where the camera looks, playing its idle loop.
        var avatar = s.Toy.skeletonAnimation!;
        Assert.Equal(new System.Numerics.Vector3(0, -1, 2), avatar.Transform.LocalPosition);
        Assert.Equal("idel", avatar.AnimationName);
        Assert.Equal(GeneratorToyTexture.SnapshotLayer, avatar.GameObject.Layer);
    }

    [Fact]
    public void A_task_whose_image_was_destroyed_while_waiting_is_dropped()
    {
        using var rig = new AvatarRig();
        var s = new Snapshots(rig);
        UIImage a = Snapshots.Image("a"), gone = Snapshots.Image("gone"), c = Snapshots.Image("c");
        s.Generator.AddRenderTask(a, [1103], 1, AvatarView.Front);
        s.Generator.AddRenderTask(gone, [1107], 1, AvatarView.Front);
        s.Generator.AddRenderTask(c, [], 1, AvatarView.Front);
        // Destroyed only after its task was accepted, so the queue already holds the dead image as
        // a key.
        GameObject.Destroy(gone.GameObject);
        s.RunQueue();
        Assert.Equal(new[] { a, c }, s.Captures.Select(x => x.Image));
    }

    [Fact]
    public void A_second_task_for_a_queued_image_is_refused_and_the_queued_one_shows_the_callers_newest_list()
    {
        using var rig = new AvatarRig();
        var s = new Snapshots(rig);
        var a = Snapshots.Image("a");
        var outfit = new List<int> { 1107 };
        Assert.True(s.Generator.AddRenderTask(a, outfit, 1, AvatarView.Front));
        // Outfit, model and view all differ from the first call, so the refusal rests on the image
        // alone, and the queued task keeps model 1 and the front view.
        Assert.False(s.Generator.AddRenderTask(a, [1103], 2, AvatarView.Side));
        Assert.Contains(rig.Errors, e => e.Contains("refused"));
        Assert.Equal((1, AvatarView.Front), (s.Generator.taskList[a].ModelID, s.Generator.taskList[a].Dir));

        // The queue holds the caller's list rather than a copy. Changing 1107 to 1103 now gives
        // suit103's hat over suit100's torso, where the list as queued would have given suit107's
        // torso.
        outfit[0] = 1103;
        s.RunQueue();
        Assert.Equal(("suit103-front.png", "suit100-front.png"), (s.Captures.Single().Hat, s.Captures.Single().Torso));
        // Once rendered, the image may be queued again.
        Assert.True(s.Generator.AddRenderTask(a, outfit, 1, AvatarView.Front));
    }

    [Fact]
    public void A_task_without_an_avatar_or_a_picture_is_dropped_and_the_queue_goes_on()
    {
        using var rig = new AvatarRig();
        // Model 3 yields no avatar, so its task never reaches Capture, and capture number 0
        // belongs to 'no picture'.
        var s = new Snapshots(rig) { GivesPicture = n => n != 0 };
        UIImage noModel = Snapshots.Image("no model"), noPicture = Snapshots.Image("no picture"), fine = Snapshots.Image("fine");
        s.Generator.AddRenderTask(noModel, [1103], 3, AvatarView.Front);
        s.Generator.AddRenderTask(noPicture, [1103], 1, AvatarView.Front);
        s.Generator.AddRenderTask(fine, [], 1, AvatarView.Front);
        s.RunQueue();
        Assert.Equal(new[] { noPicture, fine }, s.Captures.Select(x => x.Image));
        Assert.Null(noModel.Sprite);
        Assert.Null(noPicture.Sprite);
        Assert.NotNull(fine.Sprite);
        Assert.Contains(rig.Errors, e => e.Contains("'no model' dropped"));
        Assert.Contains(rig.Errors, e => e.Contains("'no picture' gave no picture"));
    }

    [Fact]
    public void The_renderer_frees_only_the_textures_it_made_for_that_image()
    {
        using var rig = new AvatarRig();
        var s = new Snapshots(rig);
        var a = Snapshots.Image("a");
        var callers = Texture.FromPixels(1, 1, [0, 0, 255, 255]);
        // This texture was not made by the generator. Rendering replaces the sprite that shows it
        // but must leave the texture itself usable.
        a.Sprite = new Sprite(callers);
        s.Generator.AddRenderTask(a, [1103], 1, AvatarView.Front);
        s.RunQueue();
        var first = s.Captures[0].Made!;
        Assert.False(callers.IsDisposed);

        s.Generator.AddRenderTask(a, [], 1, AvatarView.Front);
        s.RunQueue();
        // The second render replaces the generator's own earlier picture and disposes it, while
        // the new one must stay alive because the image now shows it.
        Assert.True(first.IsDisposed);
        Assert.False(s.Captures[1].Made!.IsDisposed);
        Assert.False(callers.IsDisposed);
    }

    [Fact]
    public void Headless_the_camera_gives_no_picture_and_the_task_is_dropped()
    {
        using var rig = new AvatarRig();
        // Built without Snapshots, so Capture keeps the generator's own behaviour.
        var generator = GeneratorToyTexture.Build(null);
        var a = Snapshots.Image("a");
        generator.AddRenderTask(a, [1103], 1, AvatarView.Front);
        Assert.True(rig.Host.StepUntil(() => generator.taskList.Count == 0));
        Assert.False(generator.Rendering);
        Assert.Null(a.Sprite);
        Assert.Same(generator, GeneratorToyTexture.Instance);
    }
}
