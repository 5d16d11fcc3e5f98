using System.Numerics;

namespace Brisvane.Enemys.Feedbacks;

/// <summary>An authored sequence of effects played together (a hit, a critical hit, a death).</summary>
public sealed class FeedbackPlayer
{
    private readonly List<Feedback> _feedbacks = [];

    public IReadOnlyList<Feedback> Feedbacks => _feedbacks;

    public FeedbackPlayer Add(Feedback feedback)
    {
        ArgumentNullException.ThrowIfNull(feedback);
        _feedbacks.Add(feedback);
        return this;
    }

    /// <summary>The first effect of a kind inside the sequence, or none.</summary>
    public T? GetFeedbackOfType<T>()
        where T : Feedback
    {
        for (int i = 0; i < _feedbacks.Count; i++)
        {
            if (_feedbacks[i] is T match)
            {
                return match;
            }
        }

        return null;
    }

    public void PlayFeedbacks(Vector3 position, float intensity)
    {
        for (int i = 0; i < _feedbacks.Count; i++)
        {
            _feedbacks[i].Play(position, intensity);
        }
    }
}
