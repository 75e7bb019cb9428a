namespace Quartzveil.Engine;

/// <summary>A component that can tell, without running, whether the scene set it up sensibly.</summary>
public interface IChecksContent
{
    void Check(ContentCheck check);
}
