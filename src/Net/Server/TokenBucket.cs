namespace CityDrive.Net.Server;

/// <summary>A rate bound: refills at a steady rate up to a burst, each message takes one token.</summary>
internal struct TokenBucket
{
    private readonly float _perSecond;
    private readonly float _burst;
    private float _tokens;
    private double _last;

    public TokenBucket(float perSecond, float burst, double now)
    {
        _perSecond = perSecond;
        _burst = burst;
        _tokens = burst;
        _last = now;
    }

    /// <summary>True when nothing has been taken for long enough that the bucket is full again.</summary>
    public readonly bool IsFullAt(double now) => _tokens + ((now - _last) * _perSecond) >= _burst;

    public bool TryTake(double now)
    {
        _tokens = (float)Math.Min(_burst, _tokens + ((now - _last) * _perSecond));
        _last = now;
        if (_tokens < 1f)
        {
            return false;
        }

        _tokens -= 1f;
        return true;
    }
}
