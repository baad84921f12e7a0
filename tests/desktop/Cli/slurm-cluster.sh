#!/bin/sh
# A one-node Slurm cluster in a folder of its own: munge, slurmctld and slurmd on this machine, on
# the given ports, tracking a job's processes by their parents (no cgroups). Their process ids are
# left in DIR/*.pid for whoever stops them; SLURM_CONF=DIR/slurm.conf points the clients at it.
# usage: slurm-cluster.sh DIR CONTROLLER_PORT NODE_PORT
set -eu
dir="$1"; ctl_port="$2"; node_port="$3"
mkdir -p "$dir/munge" "$dir/state" "$dir/spool" "$dir/log"
chmod 700 "$dir" "$dir/munge"
host="$(hostname)"
mungekey --create --keyfile="$dir/munge/munge.key" --force
chmod 600 "$dir/munge/munge.key"
# The daemons run as whoever starts the test (root on a CI machine), as a single-machine cluster may.
munged --force --socket="$dir/munge/socket" --key-file="$dir/munge/munge.key" --log-file="$dir/log/munged.log" \
  --pid-file="$dir/munge.pid" --seed-file="$dir/munge/seed"
memory=$(awk '/^MemTotal/ { print int($2 / 1024) - 1024 }' /proc/meminfo)
user="$(id -un)"
cat >"$dir/slurm.conf" <<CONF
ClusterName=wishreel
SlurmctldHost=$host(127.0.0.1)
SlurmctldPort=$ctl_port
SlurmdPort=$node_port
SlurmUser=$user
SlurmdUser=$user
AuthType=auth/munge
CredType=cred/munge
AuthInfo=socket=$dir/munge/socket
ProctrackType=proctrack/linuxproc
TaskPlugin=task/none
SelectType=select/cons_tres
SelectTypeParameters=CR_Core_Memory
StateSaveLocation=$dir/state
SlurmdSpoolDir=$dir/spool
SlurmctldPidFile=$dir/slurmctld.pid
SlurmdPidFile=$dir/slurmd.pid
SlurmctldLogFile=$dir/log/slurmctld.log
SlurmdLogFile=$dir/log/slurmd.log
ReturnToService=2
MpiDefault=none
JobAcctGatherType=jobacct_gather/none
AccountingStorageType=accounting_storage/none
SchedulerType=sched/backfill
KillWait=10
MinJobAge=600
NodeName=$host NodeAddr=127.0.0.1 CPUs=$(nproc) RealMemory=$memory State=UNKNOWN
PartitionName=test Nodes=ALL Default=YES MaxTime=INFINITE State=UP
CONF
export SLURM_CONF="$dir/slurm.conf"
slurmctld -f "$SLURM_CONF" -c -i
slurmd -f "$SLURM_CONF"
# Ready once the node is idle.
for _ in $(seq 1 100); do
  if [ "$(sinfo -h -o %t 2>/dev/null)" = "idle" ]; then exit 0; fi
  sleep 0.2
done
echo "slurm-cluster: the node did not come up; see $dir/log" >&2
exit 1
