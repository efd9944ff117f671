/*
 * Declares copying into one or several instances; CM_Job implements it, throwing on a negative
 * count and returning an empty array for 0.
 */
namespace Tollipan.CoroutineManager;

public interface ICM_Cloneable<T>
{
    T Clone();
    T[] Clone(int numOfCopies);
}
