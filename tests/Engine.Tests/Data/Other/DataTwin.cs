/*
 * Its short name repeats Engine.Tests.Data.DataTwin, so lookup finds two types.
 */
namespace Engine.Tests.Data.Other;

internal sealed class DataTwin : Component;
