// The terrain table and unit catalogue are class-wide, and tests load different master data into them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
