namespace Catchfire.Enemies;

/// <summary>Marks something the gun may aim at.</summary>
public interface ITargetable
{
}
