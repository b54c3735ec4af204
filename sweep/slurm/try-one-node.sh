#!/usr/bin/env bash
# A maintainer's check, not part of CI (it installs packages and starts daemons; run it as root on a Debian machine):
# brings up a one-node Slurm cluster on this machine, submits the default sweep as a job array of SHARDS shards
# and a merge job that depends on it, waits, plays the same sweep as one simulate, and compares the two byte for
# byte. It prints the figures and stops and removes everything it started (set KEEP=1 to keep the scratch folder).
#   sweep/slurm/try-one-node.sh [SHARDS] [simulate options...]      (default: 8 shards of the default sweep)
set -euo pipefail
cd "$(dirname "$0")/../.."
shards=${1:-8}; shift || true
options=("$@")
[ "$(id -u)" -eq 0 ] || { echo "try-one-node.sh: run it as root (it installs slurm-wlm and munge and starts their daemons)" >&2; exit 1; }

w=$(mktemp -d /tmp/mergefield-slurm.XXXXXX)
host=$(hostname -s)
munged_pid=""
cleanup() {
  for f in "$w/ctld.pid" "$w/d.pid"; do [ -f "$f" ] && kill "$(cat "$f")" 2>/dev/null || true; done
  [ -n "$munged_pid" ] && kill "$munged_pid" 2>/dev/null || true
  sleep 1
  if [ "${KEEP:-0}" = 1 ]; then echo "scratch kept in $w"; else rm -rf "$w"; fi
}
trap cleanup EXIT

step() { printf '\n== %s\n' "$*"; }

step "packages"
if ! command -v slurmctld >/dev/null || ! command -v munged >/dev/null; then
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq slurm-wlm munge >"$w/apt.log" 2>&1
fi
slurmctld -V

step "munge"
[ -f /etc/munge/munge.key ] || { dd if=/dev/urandom bs=1 count=1024 of=/etc/munge/munge.key status=none; chown munge:munge /etc/munge/munge.key; chmod 400 /etc/munge/munge.key; }
mkdir -p /run/munge && chown munge:munge /run/munge
if ! munge -n 2>/dev/null | unmunge >/dev/null 2>&1; then
  su -s /bin/sh munge -c "/usr/sbin/munged --pid-file=$w/munged.pid" 2>/dev/null || su -s /bin/sh munge -c /usr/sbin/munged
  sleep 1
  munged_pid=$(cat "$w/munged.pid" 2>/dev/null || pgrep -n munged)
fi
munge -n | unmunge | head -1

step "the game, published once for every task"
dotnet publish src/Mergefield.Desktop -c Release -r linux-x64 -o "$w/bin" -v q >"$w/publish.log" 2>&1 || { tail -30 "$w/publish.log"; exit 1; }
export MERGEFIELD="$w/bin/Mergefield"
"$MERGEFIELD" --version || true

step "a one-node cluster"
mkdir -p "$w/spool" "$w/state" "$w/sweep"
cat >"$w/slurm.conf" <<CONF
ClusterName=local
SlurmctldHost=$host
AuthType=auth/munge
ProctrackType=proctrack/linuxproc
TaskPlugin=task/none
SlurmctldPidFile=$w/ctld.pid
SlurmdPidFile=$w/d.pid
SlurmdSpoolDir=$w/spool
StateSaveLocation=$w/state
SlurmUser=root
SelectType=select/cons_tres
SelectTypeParameters=CR_Core
SlurmctldLogFile=$w/ctld.log
SlurmdLogFile=$w/d.log
SlurmctldPort=16817
SlurmdPort=16818
NodeName=$host CPUs=$(nproc) RealMemory=4000 State=UNKNOWN
PartitionName=main Nodes=$host Default=YES MaxTime=INFINITE State=UP
CONF
export SLURM_CONF="$w/slurm.conf"
slurmctld -f "$SLURM_CONF"; slurmd -f "$SLURM_CONF"
for _ in $(seq 1 30); do sinfo -h -o %T 2>/dev/null | grep -q idle && break; sleep 1; done
sinfo

step "the sweep: $shards shards and a merge"
export SWEEP_DIR="$w/sweep"
cpus=$(( $(nproc) / shards )); [ "$cpus" -ge 1 ] || cpus=1
started=$(date +%s.%N)
array=$(sbatch --parsable --array=0-$((shards - 1)) --cpus-per-task="$cpus" -o "$w/shard-%a.out" -e "$w/shard-%a.err" \
  sweep/slurm/shard.sbatch "${options[@]}")
merge=$(sbatch --parsable --dependency=afterok:"$array" --kill-on-invalid-dep=yes -o "$w/merge.out" -e "$w/merge.err" \
  sweep/slurm/merge.sbatch)
echo "array job $array, merge job $merge"
while squeue -h -j "$array,$merge" 2>/dev/null | grep -q .; do sleep 2; done
ended=$(date +%s.%N)
sacct_state=$(scontrol show job "$merge" 2>/dev/null | sed -n 's/.*JobState=\([A-Z_]*\).*/\1/p' | head -1)
echo "merge job state: ${sacct_state:-gone}"
for f in "$w"/shard-*.err "$w/merge.err"; do [ -s "$f" ] && { echo "--- $(basename "$f")"; tail -5 "$f"; }; done
[ -f "$SWEEP_DIR/result/levels.csv" ] || { echo "FAILED: the merge wrote no levels.csv"; cat "$w/merge.out" "$w/merge.err" 2>/dev/null; exit 1; }

step "the same sweep in one process"
one_started=$(date +%s.%N)
"$MERGEFIELD" simulate "${options[@]}" --out "$w/single" >"$w/single.out" 2>"$w/single.err"
one_ended=$(date +%s.%N)

step "compared byte for byte"
status=0
for f in $(cd "$w/single" && ls); do
  if cmp -s "$w/single/$f" "$SWEEP_DIR/result/$f"; then echo "same  $f ($(stat -c %s "$w/single/$f") bytes)"; else echo "DIFFERENT  $f"; status=1; fi
done
cmp -s "$w/single.out" "$SWEEP_DIR/result/summary.txt" && echo "same  the summary (stdout)" || { echo "DIFFERENT  the summary"; status=1; }
battles=$(($(wc -l <"$w/single/runs.csv") - 1))
printf '\n%s battles; cluster of %s shards x %s cpus incl. queueing and merge: %.1f s; one process on %s cores: %.1f s\n' \
  "$battles" "$shards" "$cpus" "$(awk "BEGIN{print $ended - $started}")" "$(nproc)" "$(awk "BEGIN{print $one_ended - $one_started}")"
[ "$status" -eq 0 ] && echo "RESULT: identical" || echo "RESULT: the merged sweep differs from the single run"
exit "$status"
