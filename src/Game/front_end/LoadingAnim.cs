using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The loading spinner: a flip-book on the image of its object. Every frame queues one step due
/// half a second of real time later (the time scale may be 0 while loading), so the picture first
/// changes 0.5 s after the spinner appears and from then on about once a frame.
/// </summary>
public sealed class LoadingAnim : Behaviour
{
    public const float StepDelay = 0.5f;

    public int count;
    public List<Sprite> ImagesLoading = new();

    private UiImage? _image;

    // Due times of the queued steps, oldest first; a ring so that steady frames allocate nothing.
    private float[] _due = new float[128];
    private int _head, _length;

    protected override void OnCreate() => _image = GetComponent<UiImage>();

    protected override void OnDeactivate()
    {
        // Hiding the spinner drops its pending steps, as it would stop timed routines.
        _head = 0;
        _length = 0;
    }

    protected override void OnFrame()
    {
        float now = Clock.RealTime;
        Enqueue(now + StepDelay);
        while (_length > 0 && _due[_head] <= now + 1e-5f)
        {
            _head = (_head + 1) % _due.Length;
            _length--;
            Step();
        }
    }

    private void Enqueue(float due)
    {
        if (_length == _due.Length)
        {
            var bigger = new float[_due.Length * 2];
            for (int i = 0; i < _length; i++) bigger[i] = _due[(_head + i) % _due.Length];
            _due = bigger;
            _head = 0;
        }
        _due[(_head + _length) % _due.Length] = due;
        _length++;
    }

    private void Step()
    {
        if (ImagesLoading.Count == 0) return;
        count++;
        if (count >= ImagesLoading.Count) count = 0;
        if (_image != null) _image.Sprite = ImagesLoading[count];
    }
}
