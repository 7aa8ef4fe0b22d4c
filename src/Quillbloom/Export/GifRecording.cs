using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;

namespace Quillbloom.Export;

/// <summary>
/// The recording shutter: a recorder on the scene camera while the portrait stays live, then the
/// frames gathered off the main thread, encoded as a GIF or an animated PNG and handed to the gallery.
/// </summary>
internal sealed class GifRecording(CameraSave cs, ExportReport report)
{
    private CamVideo? _recorder;
    private volatile GifWorker? _worker;
    private volatile Exception? _encodeError;
    private Task<int>? _gather;

    // How long quitting waits for a recording that was already captured to be encoded and handed
    // to the gallery: a recording of 61 frames encodes in well under a second on a laptop.
    private static readonly TimeSpan QuitPatience = TimeSpan.FromSeconds(20);

    /// <summary>The recorder while one runs.</summary>
    public CamVideo? Recorder => _recorder;

    /// <summary>
    /// The GIF shutter: the portrait keeps reacting to taps, a recorder goes on the scene camera
    /// with a red ring on the shutter, and only the shutter (now a stop button) stays.
    /// </summary>
    public void Take(FaceManager? face, Image checkImg, Image full)
    {
        if (cs.State != CameraState.Ready) return;
        var engine = cs.Engine;
        cs.fm = face;
        var rect = CameraSave.RectToScreenSpace(cs.view.Node.Rect, engine);
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            report.EmptyCrop();
            return;
        }
        var camera = engine.MainCamera;
        if (camera == null) return;
        cs.State = CameraState.Recording;
        cs.Border?.SetActive(false);
        face?.setUpDelegates();
        face?.ChangeLook();
        var ring = cs.createVidJuice(checkImg);
        var recorder = camera.Node.AddComponent<CamVideo>();
        _recorder = recorder;
        try
        {
            recorder.init(cs.view, full, save => EndOfRecording(recorder, save, checkImg, full), ring, cs.persis);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The recording folder could not be made: nothing was recorded.
            recorder.Enabled = false;
            camera.Node.DestroyComponent(recorder);
            ring.Node.Destroy();
            _recorder = null;
            engine.Time.TargetFrameRate = 24;
            cs.Border?.SetActive(true);
            face?.removeAll();
            report.Report(null, e, engine.Folders.DataFolder);
            cs.Ready();
            return;
        }
        cs.OnlySeeCheckButton();
        cs.check.OnClick.Clear();
        cs.check.OnClick.Add(() => cs.StopVideo(recorder));
        checkImg.Sprite = engine.Resources.LoadSprite("ui/stop");
    }

    /// <summary>
    /// The recorder has stopped with <paramref name="save"/> frame files written: the busy ring
    /// shows, the portrait's taps go, and the frames are saved. A recording that stored nothing
    /// (a quick double press) and a writer that failed go straight back to ready.
    /// </summary>
    private void EndOfRecording(CamVideo cv, int save, Image checkImg, Image full)
    {
        var engine = cs.Engine;
        // Saving needs no recording pace: the busy ring and the hand-over run at the usual rate.
        engine.Time.TargetFrameRate = 24;
        cs.fm?.removeAll();
        cs.check.OnClick.Clear();
        cs.check.OnClick.Add(() => cs.TakeVideo(cs.fm, checkImg, full));
        checkImg.Sprite = engine.Resources.LoadSprite("ui/play");
        var queued = cv.TakeQueued();
        if (cv.WriteError is { } error)
        {
            ReturnFrames(queued);
            Discard(cv);
            // The frames go to a folder of the app's own data.
            report.Report(null, error, engine.Folders.DataFolder);
            Finish();
            return;
        }
        if (save + queued.Count == 0)
        {
            ReturnFrames(queued);
            Discard(cv);
            report.NoFrames();
            Finish();
            return;
        }
        cs.State = CameraState.Saving;
        cs.l.Init(false);
        cs.check.Interactable = false;
        cs.StartSequence(cs.saveT(cv, queued, cv.w, cv.h));
    }

    private void Discard(CamVideo cv)
    {
        if (cv.Node != null) cv.Node.DestroyComponent(cv);
        if (_recorder == cv) _recorder = null;
    }

    private static void ReturnFrames(List<byte[]> frames)
    {
        foreach (var f in frames) System.Buffers.ArrayPool<byte>.Shared.Return(f);
    }

    /// <summary>
    /// Writes the frames still queued after the ones the writer stored, reads every file back and
    /// starts the encoder, with the busy ring following its progress. All of it runs off the main
    /// thread, one step straight after the other, so the frames keep coming and no step waits
    /// for the next drawn frame to begin.
    /// </summary>
    public IEnumerator<object?> Gather(CamVideo cv, List<byte[]> queued, int w, int h)
    {
        var folder = cv.recordingPath;
        var first = cv.savingFrameNumber;
        var frameBytes = cv.FrameBytes;
        Discard(cv);
        cs.l.updateThis(Finish);
        cs.StartSequence(cs.SaveVidFile());
        var apng = cs.format() == RecordingFormat.Apng;
        var extension = apng ? ".png" : ".gif";
        // While it waits in the data folder an animated PNG has a name of its own, so that a run
        // killed before the hand-over is told apart from any other picture there.
        var waiting = apng ? ".apng" : ".gif";
        var output = Path.Combine(cs.persis, cs.Gallery.FileName(CameraSave.GifPattern, waiting));
        // A file already there (two recordings in one second) is never written over.
        for (var i = 1; File.Exists(output); i++) output = Path.Combine(cs.persis, cs.Gallery.FileName(CameraSave.GifPattern, waiting, i));
        var gallery = cs.Gallery;
        _encodeError = null;
        var gather = CameraSave.OffThread(() =>
        {
            try
            {
                for (var i = 0; i < queued.Count; i++) FrameFiles.Write(folder, first + i, queued[i].AsSpan(0, frameBytes));
            }
            finally
            {
                ReturnFrames(queued);
            }
            var frames = new List<RgbaImage>();
            for (var k = 0; k < first + queued.Count; k++)
            {
                // A missing file ends the recording at the frame before it.
                if (FrameFiles.ReadRgba(folder, k, w, h) is not { } rgba) break;
                frames.Add(new RgbaImage(w, h, rgba, RowOrder.BottomUp));
            }
            if (frames.Count == 0) throw new IOException("the recorded frames could not be read back");
            // Both loop forever and show each frame for 70 ms.
            IAnimationEncoder encoder = apng ? new ApngEncoder(0, 70) : new GifEncoder(0, 5, 70);
            var worker = new GifWorker(encoder, frames, output, (id, path) => Saved(id, path, gallery, extension), cs.l.setProgress,
                ThreadPriority.BelowNormal);
            _worker = worker;
            worker.Start();
            return frames.Count;
        });
        _gather = gather;
        while (!gather.IsCompleted) yield return Wait.Frame;
        _gather = null;
        if (!gather.IsCompletedSuccessfully)
        {
            _encodeError = gather.Exception?.GetBaseException();
            cs.vidPath = null;
            cs.saved = true;
            cs.l.stop();
        }
    }

    /// <summary>
    /// The encoder's completion, on its thread: the finished file goes to the gallery at once and
    /// leaves the data folder; then the gallery's path is published and the busy flag clears.
    /// </summary>
    public void Saved(int id, string? path, Gallery gallery, string extension)
    {
        _encodeError = _worker?.Error;
        string? handed = null;
        if (path != null)
        {
            try
            {
                handed = gallery.Save(File.ReadAllBytes(path), CameraSave.GifPattern, extension);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _encodeError = e;
            }
            finally
            {
                try { File.Delete(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        cs.vidPath = handed;
        cs.saved = true;
        cs.l.stop();
    }

    /// <summary>Waits for the encoder and the hand-over, then says where the file went or why it did not.</summary>
    public IEnumerator<object?> HandOver()
    {
        while (!cs.saved) yield return Wait.Frame;
        cs.saved = false;
        _worker = null;
        var path = cs.vidPath;
        cs.vidPath = null;
        if (path == null)
        {
            report.Report(null, _encodeError ?? new IOException("the GIF could not be written"));
            yield break;
        }
        cs.Engine.Log.Info(path.EndsWith(".png", StringComparison.Ordinal) ? "SAVING APNG" : "SAVING GIF");
        report.Report(path, null);
    }

    /// <summary>The end of every recording: the frame folder goes, the controls come back, the frame rate is normal again.</summary>
    private void Finish()
    {
        if (!RecordingFolder.TryDelete(cs.RecordingPath, out var reason)) cs.Engine.Log.Warning($"The recording folder could not be removed: {reason}");
        cs.SeeEverything();
        cs.check.Interactable = true;
        cs.Border?.SetActive(true);
        cs.Engine.Time.TargetFrameRate = 24;
        cs.Ready();
    }

    /// <summary>
    /// The app is quitting: a recording still being captured is dropped, as leaving the tab drops
    /// it, but one whose frames are all in is finished, not thrown away: its frames are read back,
    /// encoded and handed to the gallery before the app ends (for at most <see cref="QuitPatience"/>,
    /// after which the encode is cancelled as before).
    /// </summary>
    public void FinishOnQuit()
    {
        var deadline = DateTime.UtcNow + QuitPatience;
        if (_gather is { } gather)
        {
            try { gather.Wait(QuitPatience); }
            catch (AggregateException) { }
        }
        if (_worker is { } worker)
        {
            var left = deadline - DateTime.UtcNow;
            worker.Join(left > TimeSpan.Zero ? left : TimeSpan.Zero);
        }
        StopAll();
    }

    /// <summary>Drops a running recording and cancels a running encode, waiting for it.</summary>
    public void StopAll()
    {
        if (_recorder is { } recorder)
        {
            recorder.StopWriter();
            ReturnFrames(recorder.TakeQueued());
            Discard(recorder);
        }
        if (_worker is { } worker)
        {
            worker.Cancel();
            worker.Join(TimeSpan.FromSeconds(5));
        }
    }
}
