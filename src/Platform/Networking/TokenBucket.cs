namespace CityDrive.Platform.Networking;

/// <summary>A rate bound: refills at a steady rate up to a burst, each message takes one token.</summary>
internal struct TokenBucket
{
    private readonly float _perSecond;
    private readonly float _burst;
    private float _tokens;

    public TokenBucket(float perSecond, float burst)
    {
        _perSecond = perSecond;
        _burst = burst;
        _tokens = burst;
    }

    public void Refill(float elapsedSeconds) => _tokens = MathF.Min(_burst, _tokens + (elapsedSeconds * _perSecond));

    public bool TryTake()
    {
        if (_tokens < 1f)
        {
            return false;
        }

        _tokens -= 1f;
        return true;
    }
}
