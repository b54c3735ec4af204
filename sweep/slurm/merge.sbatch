#!/usr/bin/env bash
# Combines the shards of a sweep into the files one simulate of all runs would have written. Submit it after the
# array, on the array's success only:
#   sbatch --dependency=afterok:$ARRAY --kill-on-invalid-dep=yes sweep/slurm/merge.sbatch
# (without --kill-on-invalid-dep a merge whose array failed waits for ever).
#SBATCH --job-name=mergefield-merge
#SBATCH --output=%x-%j.out
set -euo pipefail
: "${MERGEFIELD:?set MERGEFIELD to the published game}"
: "${SWEEP_DIR:?set SWEEP_DIR to the folder of the sweep}"
exec "$MERGEFIELD" merge "$SWEEP_DIR"/shard-* --out "$SWEEP_DIR/result"
