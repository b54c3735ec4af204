#!/usr/bin/env bash
# One shard of a sweep, as a task of a Slurm job array. Submit it with the simulate options as arguments:
#   MERGEFIELD=/shared/Mergefield SWEEP_DIR=/shared/sweep \
#     sbatch --parsable --array=0-7 --cpus-per-task=4 sweep/slurm/shard.sbatch --levels 1-60 --runs 400
# Each task plays its share of the runs (the game reads its place in the array from Slurm's environment) and
# writes SWEEP_DIR/shard-<task>; merge.sbatch combines them once every task has ended well.
#SBATCH --job-name=mergefield-shard
#SBATCH --output=%x-%A_%a.out
set -euo pipefail
: "${MERGEFIELD:?set MERGEFIELD to the published game (publish/linux-x64/Mergefield) on a path every node sees}"
: "${SWEEP_DIR:?set SWEEP_DIR to a folder every node sees}"
exec "$MERGEFIELD" simulate "$@" --shard slurm --jobs "${SLURM_CPUS_PER_TASK:-1}" \
  --out "$SWEEP_DIR/shard-${SLURM_ARRAY_TASK_ID:?not started by sbatch --array}"
